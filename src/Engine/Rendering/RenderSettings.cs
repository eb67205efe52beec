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
    /// <summary>The look of one engine context; the fog starts out the colour of the sky's foot.</summary>
    private sealed class Look
    {
        public Color AmbientColor = new(0.55f, 0.58f, 0.65f);
        public AmbientMode AmbientMode = AmbientMode.Flat;
        public float AmbientIntensity = 1f;
        public bool FogEnabled = true;
        public Color FogColor = Color.FromHsv(195f, 37.5f, 100f);
        public FogMode FogMode = FogMode.Linear;
        public float FogStart = 40f;
        public float FogEnd = 180f;
        public float FogDensity = 0.01f;
        public Color SkyTop = Color.FromHsv(210f, 87.5f, 100f);
        public Color SkyBottom = Color.FromHsv(195f, 37.5f, 100f);
        public Texture2D? SkyTexture;
        public readonly Dictionary<string, string> Extra = new();
    }

    private static Look L => EngineContext.Current.State<Look>();

    public static Color AmbientColor
    {
        get => L.AmbientColor;
        set => L.AmbientColor = value;
    }

    public static AmbientMode AmbientMode
    {
        get => L.AmbientMode;
        set => L.AmbientMode = value;
    }

    public static float AmbientIntensity
    {
        get => L.AmbientIntensity;
        set => L.AmbientIntensity = value;
    }

    public static bool FogEnabled
    {
        get => L.FogEnabled;
        set => L.FogEnabled = value;
    }

    public static Color FogColor
    {
        get => L.FogColor;
        set => L.FogColor = value;
    }

    public static FogMode FogMode
    {
        get => L.FogMode;
        set => L.FogMode = value;
    }

    public static float FogStart
    {
        get => L.FogStart;
        set => L.FogStart = value;
    }

    public static float FogEnd
    {
        get => L.FogEnd;
        set => L.FogEnd = value;
    }

    public static float FogDensity
    {
        get => L.FogDensity;
        set => L.FogDensity = value;
    }

    public static Color SkyTop
    {
        get => L.SkyTop;
        set => L.SkyTop = value;
    }

    public static Color SkyBottom
    {
        get => L.SkyBottom;
        set => L.SkyBottom = value;
    }

    /// <summary>A picture stretched over the whole sky instead of the two-colour gradient, when set (rows from the bottom).</summary>
    public static Texture2D? SkyTexture
    {
        get => L.SkyTexture;
        set => L.SkyTexture = value;
    }

    /// <summary>Settings a platform renderer would honour that ours has no counterpart for, kept so nothing is dropped.</summary>
    public static Dictionary<string, string> Extra => L.Extra;
}
