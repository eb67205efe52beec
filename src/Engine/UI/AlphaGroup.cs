namespace Engine;

/// <summary>Multiplies the opacity of everything on its object and below, and can stop taps there.</summary>
public sealed class AlphaGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>False: taps below still land (and count as interface) but no handler or button reacts.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below are invisible to rays, taps go through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
