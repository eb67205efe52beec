using Engine;

namespace Corekit;

/// <summary>
/// A vertical colour gradient generated as a texture one pixel wide, which the raw image stretches
/// over the whole screen; from two colours or one of the sky presets.
/// </summary>
public class UIGradient : Behaviour
{
    public enum SkyColor { blue = 0, orange = 1, green = 2, purple = 3, red = 4, space = 5, beach = 6 }

    /// <summary>The live instance refreshed last.</summary>
    public static UIGradient? uiGradient { get => PerRun.uiGradient; set => PerRun.uiGradient = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public UIGradient? uiGradient;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public RawImage? img;
    public Texture2D? backgroundTexture;
    public Color colorTop = Color.White;
    public Color colorBottom = Color.White;
    /// <summary>Texture rows per gradient band.</summary>
    public int qualitySize = 20;
    public bool sky = true;
    public SkyColor skyColor = SkyColor.blue;
    /// <summary>Also hand the gradient to the 3D view as the sky behind the race.</summary>
    public bool sceneSky;

    // Top and bottom of each preset, hue in degrees / saturation / value in percent.
    private static readonly float[] _presets =
    {
        210, 87.5f, 100, 195, 37.5f, 100, // blue
        25, 87.5f, 100, 50, 37.5f, 100,   // orange
        160, 87.5f, 87.5f, 75, 37.5f, 100, // green
        280, 87.5f, 100, 320, 37.5f, 100, // purple
        345, 87.5f, 100, 15, 37.5f, 100,  // red
        220, 100, 25, 205, 100, 25,       // space
        320, 75, 100, 50, 75, 100,        // beach
    };

    protected override void OnStart() => Refresh();

    // A gradient left registered after its scene went would take the next scene's sky preset in place of
    // that scene's own gradient, so every level after the first kept the blue sky under its own fog.
    protected override void OnDestroy()
    {
        if (uiGradient == this) uiGradient = null;
    }

    public void Refresh()
    {
        uiGradient = this;
        img = GetComponent<RawImage>();
        SetSkyColor();
        SetColor();
    }

    /// <summary>Top and bottom colours of a preset; false for a value outside the seven.</summary>
    public static bool PresetColors(SkyColor preset, out Color top, out Color bottom)
    {
        int i = (int)preset;
        if ((uint)i >= _presets.Length / 6)
        {
            top = bottom = default;
            return false;
        }
        top = Hsv.FromDesign(_presets[6 * i], _presets[6 * i + 1], _presets[6 * i + 2]);
        bottom = Hsv.FromDesign(_presets[6 * i + 3], _presets[6 * i + 4], _presets[6 * i + 5]);
        return true;
    }

    public void SetSkyColor()
    {
        if (sky && PresetColors(skyColor, out var top, out var bottom))
        {
            colorTop = top;
            colorBottom = bottom;
        }
    }

    public void SetColor()
    {
        int q = qualitySize;
        if (q < 1)
        {
            Log.Warning($"UIGradient: qualitySize {q} is below 1; using 1");
            q = 1;
        }
        bool thirds = Config.DesignSettings.backgroundColor == BackgroundColor.drittel;
        int rows = thirds ? 3 * q : q;
        // A refresh with the same row count rewrites the texture in place, so nothing piles up on the GPU.
        if (backgroundTexture is not { Width: 1 } t || t.Height != rows)
            backgroundTexture = new Texture2D(1, rows, "UIGradient") { FilterBilinear = true, WrapClamp = true };
        WriteRows(backgroundTexture.Pixels, colorBottom, colorTop, q, thirds);
        backgroundTexture.Apply();
        if (img != null) img.Texture = backgroundTexture;
        if (sceneSky) RenderSettings.SkyTexture = backgroundTexture;
    }

    /// <summary>Rows from the bottom: linear q rows from bottom towards top; drittel 2q plain rows, then the q-row ramp.</summary>
    public static void WriteRows(Color[] rows, Color bottom, Color top, int q, bool thirds)
    {
        int start = thirds ? 2 * q : 0;
        for (int i = 0; i < start; i++) rows[i] = bottom;
        for (int i = 0; i < q; i++) rows[start + i] = Color.Lerp(bottom, top, (float)i / q);
    }
}
