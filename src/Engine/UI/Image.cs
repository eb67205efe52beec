using System.Numerics;

namespace Engine;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>Only the part given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A pie that sweeps around the centre.</summary>
    Radial360,
}

/// <summary>
/// A coloured rectangle, optionally showing a picture, with rounded corners, an outline and a fill amount.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Fill origins: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public const int OriginLeft = 0, OriginRight = 1, OriginBottom = 0, OriginTop = 1;

    private Texture2D? _texture;
    private ImageType _type;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _preserveAspect;
    private Vector4 _cornerRadii;
    private float _outlineWidth;
    private Color _outlineColor = Color.White;

    /// <summary>The picture, drawn tinted by the colour; none draws a plain colour.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            int v = Math.Clamp(value, 0, 3);
            Set(ref _fillOrigin, v);
        }
    }

    /// <summary>Radial fills sweep clockwise (as seen on screen) when set.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>0..1; values outside are clamped and a non-number counts as empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Set(ref _fillAmount, v);
        }
    }

    /// <summary>Fit the picture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Corner radii in canvas units: X top-left, Y top-right, Z bottom-right, W bottom-left.</summary>
    public Vector4 CornerRadii
    {
        get => _cornerRadii;
        set
        {
            var v = Vector4.Max(value, Vector4.Zero);
            Set(ref _cornerRadii, v);
        }
    }

    public void SetCornerRadius(float radius) => CornerRadii = new Vector4(radius);

    /// <summary>Outline thickness in canvas units, drawn inside the rectangle; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            float v = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Set(ref _outlineWidth, v);
        }
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    /// <summary>
    /// The radii scaled down together, as far as needed, so that neighbouring corners never overlap on a
    /// rectangle of <paramref name="size"/>; a radius of half the height gives a pill.
    /// </summary>
    public static Vector4 FitCornerRadii(Vector4 radii, Vector2 size)
    {
        radii = Vector4.Max(radii, Vector4.Zero);
        float w = Math.Max(0f, size.X), h = Math.Max(0f, size.Y);
        float f = 1f;
        f = Fit(f, w, radii.X + radii.Y);
        f = Fit(f, w, radii.W + radii.Z);
        f = Fit(f, h, radii.X + radii.W);
        f = Fit(f, h, radii.Y + radii.Z);
        return radii * f;

        static float Fit(float f, float side, float sum) => sum > side ? Math.Min(f, side / sum) : f;
    }

    /// <summary>The part of <paramref name="full"/> that a horizontal or vertical fill covers (radial covers all of it).</summary>
    public Rect FillRect(Rect full)
    {
        if (_type != ImageType.Filled || _fillMethod == FillMethod.Radial360) return full;
        float f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = full.Width * f;
            return _fillOrigin == OriginRight
                ? new Rect(full.XMax - w, full.Y, w, full.Height)
                : new Rect(full.X, full.Y, w, full.Height);
        }
        float h = full.Height * f;
        return _fillOrigin == OriginTop
            ? new Rect(full.X, full.YMax - h, full.Width, h)
            : new Rect(full.X, full.Y, full.Width, h);
    }

    /// <summary>The texture coordinates (0..1, y up) that belong to <see cref="FillRect"/>.</summary>
    public Rect FillUv() => FillRect(new Rect(0f, 0f, 1f, 1f));

    /// <summary>
    /// For a radial fill: the start direction and signed sweep in degrees, counter-clockwise positive with
    /// 0 pointing right (y up). Clockwise fills have a negative sweep.
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialSweep()
    {
        float start = _fillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = _fillAmount * 360f;
        return (start, _fillClockwise ? -sweep : sweep);
    }

    /// <summary>
    /// Where the picture goes inside <paramref name="rect"/>: the whole of it, or with <see cref="PreserveAspect"/>
    /// the largest centred rectangle of the picture's proportions.
    /// </summary>
    public Rect PictureRect(Rect rect)
    {
        if (!_preserveAspect || _texture is null || _texture.Width <= 0 || _texture.Height <= 0 || rect.Height <= 0f)
            return rect;
        float aspect = (float)_texture.Width / _texture.Height;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
