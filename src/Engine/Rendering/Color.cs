/*
 * Holds a float colour value with HSV conversion, blending and multiplication, where only the
 * conversion's saturation and value and the blend factor are clamped, so channels may leave 0..1.
 */
namespace Engine;

/// <summary>A colour as four floats from 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    /// <summary>From hue in degrees, saturation and value in percent.</summary>
    public static Color FromHsv(float hueDegrees, float saturationPercent, float valuePercent, float alpha = 1f)
    {
        float h = MathUtil.Wrap360(hueDegrees) / 60f;
        float s = Math.Clamp(saturationPercent / 100f, 0f, 1f);
        float v = Math.Clamp(valuePercent / 100f, 0f, 1f);
        // The remainder folds h = 6 back onto sector 0, so a full turn gives the same red as 0.
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        // For h = 3.5, s = 0.875, v = 1: sector 3, f = 0.5, p = 0.125, q = 0.5625, giving (0.125,
        // 0.5625, 1).
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public readonly Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent as well as grey; use WithAlpha
    /// afterwards to keep opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}
