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
        SetSky(c);
    }

    /// <summary>The sky preset of a fog colour: blue, purple, orange; any other colour keeps the preset. The gradient is refreshed either way.</summary>
    private static void SetSky(int c)
    {
        var gradient = Gradient();
        if (gradient == null)
        {
            Log.Warning("EnvironmentScript: no sky gradient in this scene; the sky keeps its colours");
            return;
        }
        switch (c)
        {
            case 0: gradient.skyColor = UIGradient.SkyColor.blue; break;
            case 1: gradient.skyColor = UIGradient.SkyColor.purple; break;
            case 2: gradient.skyColor = UIGradient.SkyColor.orange; break;
        }
        gradient.Refresh();
    }

    /// <summary>
    /// The registered gradient; before its own first frame has registered it, the scene's one. Which of
    /// two components starts first is not fixed, and the sky must not depend on it.
    /// </summary>
    private static UIGradient? Gradient()
    {
        if (UIGradient.uiGradient != null) return UIGradient.uiGradient;
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            if (root.GetComponentInChildren<UIGradient>(includeInactive: true) is { } found) return found;
        return null;
    }

    protected override void OnLateUpdate()
    {
        // The sky must never stay hidden: whatever switched it off this frame, it is back before drawing.
        if (UIGradient.uiGradient is { } gradient && !gradient.SceneObject.ActiveSelf) gradient.SceneObject.SetActive(true);
    }

    // A level below 0 never comes from a sound save; it is read as level 0 rather than indexing backwards.
    private static int Level(int level) => Math.Max(level, 0);

    /// <summary>The piece of a level: one after another, round and round.</summary>
    public static int PieceIndex(int level, int pieces) => pieces <= 0 ? 0 : Level(level) % pieces;

    /// <summary>The fog colour of a level: each colour holds for three levels in a row.</summary>
    public static int ColorIndex(int level, int colors) => colors <= 0 ? 0 : Level(level) / 3 % colors;
}
