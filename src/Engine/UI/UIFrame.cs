using System.Numerics;

namespace Engine;

/// <summary>
/// Where one interface element sits: its rectangle in its own layout space and the scale/offset that map
/// that space to screen pixels. Children are laid out inside <see cref="Rect"/> and inherit the mapping,
/// so a parent's scale punch carries its whole subtree along.
/// </summary>
public readonly record struct UIFrame(Rect Rect, Vector2 Scale, Vector2 Offset)
{
    /// <summary>The frame of a root canvas: its rectangle in canvas units, scaled to pixels by scaleFactor.</summary>
    public static UIFrame Root(Vector2 canvasSize, float scaleFactor) =>
        new(new Rect(0f, 0f, canvasSize.X, canvasSize.Y), new Vector2(scaleFactor), Vector2.Zero);

    public Vector2 ToScreen(Vector2 p) => p * Scale + Offset;

    /// <summary>The rectangle in screen pixels (y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            Vector2 a = ToScreen(Rect.Min), b = ToScreen(Rect.Max);
            // A negative scale mirrors; keep the rectangle well formed.
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Places a child with the given anchors, pivot, size delta, anchored position and local scale.</summary>
    public UIFrame Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta,
        Vector2 anchoredPosition, Vector2 localScale)
    {
        Vector2 pMin = Rect.Min, pSize = Rect.Size;
        Vector2 aMin = pMin + anchorMin * pSize;
        Vector2 aMax = pMin + anchorMax * pSize;
        Vector2 size = aMax - aMin + sizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var rect = new Rect(pivotPos.X - size.X * pivot.X, pivotPos.Y - size.Y * pivot.Y, size.X, size.Y);
        // The child's local scale acts about its pivot: x -> pivot + s * (x - pivot).
        Vector2 scale = Scale * localScale;
        Vector2 offset = Scale * pivotPos * (Vector2.One - localScale) + Offset;
        return new UIFrame(rect, scale, offset);
    }

    /// <summary>A plain object without a rectangle fills its parent and scales about its centre.</summary>
    public UIFrame PassThrough(Vector2 localScale)
    {
        if (localScale == Vector2.One) return this;
        Vector2 c = Rect.Center;
        return new UIFrame(Rect, Scale * localScale, Scale * c * (Vector2.One - localScale) + Offset);
    }
}
