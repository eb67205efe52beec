namespace Engine;

/// <summary>
/// A colour in four bytes, as the GPU takes vertex colours: meshes keep theirs in this form, a quarter of
/// the size of <see cref="Color"/>, as a baked scenery piece has tens of thousands of vertices.
/// </summary>
// Four bytes in the order R, G, B, A: the renderer hands arrays of these to the GPU as they are.
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest step; NaN counts as 0.</summary>
    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
