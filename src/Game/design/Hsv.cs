using Engine;

namespace Corekit;

/// <summary>The hexcone HSV-to-RGB conversion the design colours are written in; results are not clamped.</summary>
public static class Hsv
{
    /// <summary>From hue, saturation and value all in 0..1 (hue exactly 1 is red again).</summary>
    public static Color ToRgb(float h, float s, float v, float alpha = 1f)
    {
        if (s == 0f) return new Color(v, v, v, alpha);
        if (v == 0f) return new Color(0f, 0f, 0f, alpha);
        float x = 6f * h;
        float i = MathF.Floor(x);
        float f = x - i;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return (int)i switch
        {
            0 or 6 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>From the design notation: hue in degrees, saturation and value in percent.</summary>
    public static Color FromDesign(float hueDegrees, float saturationPercent, float valuePercent, float alpha = 1f) =>
        ToRgb(hueDegrees / 360f, saturationPercent / 100f, valuePercent / 100f, alpha);
}
