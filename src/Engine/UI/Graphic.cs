using System.Numerics;

namespace Engine;

/// <summary>
/// Something the interface draws. The draw state (screen rectangle, pixel scale, alpha, final colour) is filled
/// in each time its canvas is laid out for drawing or hit testing.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    /// <summary>Bumps whenever a property that changes the look changes, so a renderer can cache.</summary>
    public int Version { get; private set; }

    protected void MarkChanged() => Version++;

    /// <summary>Stores <paramref name="value"/> and bumps the version when it differs.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>A second colour multiplied in, for press feedback, without touching <see cref="Color"/>.</summary>
    public Color Tint
    {
        get => _tint;
        set => Set(ref _tint, value);
    }

    /// <summary>Whether the graphic catches taps (and so counts as interface under the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle in screen pixels, y up, from the last layout.</summary>
    public Rect ScreenRect => Frame.ScreenRect;

    /// <summary>The element's rectangle in its own canvas units (before scales), from the last layout.</summary>
    public Rect LocalRect => Frame.Rect;

    /// <summary>The element's frame from the last layout: its local rectangle and the mapping to pixels.</summary>
    public UIFrame Frame { get; private set; }

    /// <summary>A point of the element's local canvas-unit space (as <see cref="LocalRect"/>) in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Frame.ToScreen(local);

    /// <summary>Pixels per canvas unit of this element (canvas scale times every local scale on the way).</summary>
    // Worked out from the frame on use rather than stored: a scene holds a thousand graphics.
    public Vector2 PixelScale => new(MathF.Abs(Frame.Scale.X), MathF.Abs(Frame.Scale.Y));

    /// <summary>The product of the alpha groups above, from the last layout.</summary>
    public float EffectiveAlpha { get; private set; } = 1f;

    /// <summary>The enabled drop shadow on the same object, if any.</summary>
    public DropShadow? Shadow { get; private set; }

    /// <summary>The shadow's offset in screen pixels (zero without a shadow).</summary>
    public Vector2 ShadowPixelOffset => Shadow is null ? Vector2.Zero : Shadow.Distance * Frame.Scale;

    /// <summary>The root canvas it was last laid out in.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>False when an alpha group above lets rays pass through.</summary>
    public bool BlocksRaycasts { get; private set; } = true;

    /// <summary>False when an alpha group above is not interactable: hits are swallowed without events.</summary>
    public bool Interactable { get; private set; } = true;

    /// <summary>Colour times tint, with the alpha of the groups above multiplied in.</summary>
    public Color FinalColor
    {
        get
        {
            var c = _color * _tint;
            return c.WithAlpha(c.A * EffectiveAlpha);
        }
    }

    /// <summary>Whether a ray at <paramref name="screenPoint"/> would hit this graphic (after its last layout).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    internal void SetDrawState(UIFrame frame, float alpha, bool blocks, bool interactable, DropShadow? shadow, Canvas canvas)
    {
        Frame = frame;
        EffectiveAlpha = alpha;
        BlocksRaycasts = blocks;
        Interactable = interactable;
        Shadow = shadow;
        Canvas = canvas;
    }
}
