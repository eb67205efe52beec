namespace Engine;

public enum LightKind
{
    Directional,
}

public enum ShadowKind
{
    None,
    Hard,
    Soft,
}

/// <summary>A directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    // the live ones of the current engine context
    private static List<Light> Live => EngineContext.Current.State<List<Light>>();

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public ShadowKind Shadows { get; set; } = ShadowKind.None;
    public float ShadowStrength { get; set; } = 1f;

    public static IReadOnlyList<Light> All => Live;

    /// <summary>The light the renderer uses: the first live one.</summary>
    public static Light? Sun => Live.Count > 0 ? Live[0] : null;

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
}
