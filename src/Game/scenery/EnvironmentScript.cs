using Corekit;
using Engine;

namespace Scenery;

/// <summary>Dresses the level by its number: one environment piece, the fog colour with its sky preset, and the water.</summary>
public class EnvironmentScript : Behaviour
{
    public SceneObject? objWater;
    public Template[] prefEnv = [];
    public Color[] col = [];

    /// <summary>The piece placed for this level, if any.</summary>
    public SceneObject? Placed { get; private set; }

    protected override void OnStart()
    {
        var settings = UASettings.scr;
        if (settings == null)
        {
            Log.Warning("EnvironmentScript: no UASettings in this scene; scenery left as it is");
            return;
        }
        if (settings.primitives) DressLevel(Values.currentLevel);
        objWater?.SetActive(settings.water);
    }

    private void DressLevel(int level)
    {
        if (prefEnv.Length == 0 || col.Length == 0)
        {
            Log.Warning($"EnvironmentScript: {prefEnv.Length} pieces and {col.Length} fog colours; the level is left undressed");
            return;
        }
        // Without a parent the piece keeps the place and turn its template gives it.
        Placed = prefEnv[PieceIndex(level, prefEnv.Length)]?.Instantiate((Transform?)null);
        int c = ColorIndex(level, col.Length);
        RenderSettings.FogColor = col[c];
        Log.Info(c.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // A level below 0 never comes from a sound save; it is read as level 0 rather than indexing backwards.
    private static int Level(int level) => Math.Max(level, 0);

    /// <summary>The piece of a level: one after another, round and round.</summary>
    public static int PieceIndex(int level, int pieces) => pieces <= 0 ? 0 : Level(level) % pieces;

    /// <summary>The fog colour of a level: each colour holds for three levels in a row.</summary>
    public static int ColorIndex(int level, int colors) => colors <= 0 ? 0 : Level(level) / 3 % colors;
}
