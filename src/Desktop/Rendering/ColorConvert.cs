/*
 * Byte forms convert each channel through Engine.Color32.ToByte, while Rgb and Rgba hand the
 * floats on unclamped, so values above 1 reach the vector.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;
using EngineColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>Engine colours (floats, may exceed 0..1) to raylib's bytes and shader vectors.</summary>
internal static class ColorConvert
{
    public static byte ToByte(float v) => Engine.Color32.ToByte(v);

    public static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Alpha is scaled before conversion: 0.5 with alpha 0.5 converts 0.25.
    /// </summary>
    public static RlColor ToRaylib(EngineColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>
    /// Needs four bytes of room; a shorter span throws partway, after the channels that fit.
    /// </summary>
    public static void ToBytes(EngineColor c, Span<byte> into)
    {
        into[0] = ToByte(c.R);
        into[1] = ToByte(c.G);
        into[2] = ToByte(c.B);
        into[3] = ToByte(c.A);
    }

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
