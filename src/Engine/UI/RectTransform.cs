using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. The anchored position lives in the
/// object's Transform.LocalPosition (x, y) and the scale in Transform.LocalScale, so moving or punching an
/// element through its Transform moves or punches the rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    /// <summary>The point of the rectangle (0..1 of its size) that the anchored position places and that scale acts about.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    /// <summary>The size beyond the anchors' span: the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The lower-left edge offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 max = OffsetMax;
            _sizeDelta = max - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The upper-right edge offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 min = OffsetMin;
            _sizeDelta = value - min;
            AnchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        var offsetMin = new Vector2(left, bottom);
        _sizeDelta = new Vector2(-right, -top) - offsetMin;
        AnchoredPosition = offsetMin + _sizeDelta * _pivot;
    }

    /// <summary>Both anchors at one point of the parent (0..1), with a fixed size and position.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Sets width and height while keeping the anchors (for coinciding anchors this is the size).</summary>
    public void SetSize(float width, float height)
    {
        Vector2 parent = ParentSize();
        _sizeDelta = new Vector2(width, height) - (_anchorMax - _anchorMin) * parent;
    }

    /// <summary>The rectangle's size in its own (unscaled) canvas units.</summary>
    public Vector2 Size => Frame.Rect.Size;
    public float Height => Size.Y;

    /// <summary>Where the element sits now, resolved up to its canvas.</summary>
    public UIFrame Frame => UITree.Resolve(Transform, out _);

    /// <summary>The root canvas above this element, if any.</summary>
    public Canvas? Canvas { get { UITree.Resolve(Transform, out var c); return c; } }

    /// <summary>The final rectangle in screen pixels, y up, after all scales.</summary>
    public Rect ScreenRect => Frame.ScreenRect;

    /// <summary>The final rectangle in canvas (reference) units, origin at the canvas's bottom-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            var f = UITree.Resolve(Transform, out var canvas);
            Rect r = f.ScreenRect;
            float s = canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X / s, r.Y / s, r.Width / s, r.Height / s);
        }
    }

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The rectangle of the object, adding one when it has none.</summary>
    public static RectTransform Of(SceneObject obj) =>
        obj.TryGetComponent<RectTransform>(out var rt) ? rt : obj.AddComponent<RectTransform>();

    private Vector2 ParentSize()
    {
        var parent = Transform.Parent;
        return parent is null ? UITree.ScreenFrame().Rect.Size : UITree.Resolve(parent, out _).Rect.Size;
    }
}
