namespace Engine;

public enum AmbientMode
{
    Flat,
    Trilight,
    Skybox,
}

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide look: ambient light, fog and the sky gradient behind everything.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; }
    public static AmbientMode AmbientMode { get; set; }
    public static float AmbientIntensity { get; set; }
    public static bool FogEnabled { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    public static float FogDensity { get; set; }
    public static Color SkyTop { get; set; }
    public static Color SkyBottom { get; set; }

    /// <summary>A picture stretched over the whole sky instead of the two-colour gradient, when set (rows from the bottom).</summary>
    public static Texture2D? SkyTexture { get; set; }

    /// <summary>Settings a platform renderer would honour that ours has no counterpart for, kept so nothing is dropped.</summary>
    public static Dictionary<string, string> Extra { get; } = new();

    static RenderSettings() => Reset();

    internal static void Reset()
    {
        AmbientColor = new Color(0.55f, 0.58f, 0.65f);
        AmbientMode = AmbientMode.Flat;
        AmbientIntensity = 1f;
        FogEnabled = true;
        FogMode = FogMode.Linear;
        FogStart = 40f;
        FogEnd = 180f;
        FogDensity = 0.01f;
        SkyTop = Color.FromHsv(210f, 87.5f, 100f);
        SkyBottom = Color.FromHsv(195f, 37.5f, 100f);
        SkyTexture = null;
        FogColor = SkyBottom;
        Extra.Clear();
        Renderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
    }
}
