using System.Numerics;
using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// What the lit shader needs of one drawn mesh, as per-instance vertex attributes: the model
/// matrix as three rows (world = row · (p, 1)), the normal matrix (inverse transpose of the
/// model's 3 × 3 part) as three rows, the surface colour, and emission with the unlit flag in w.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Vector4 Row0, Row1, Row2;
    public Vector3 Normal0, Normal1, Normal2;
    public Vector4 Color;
    public Vector4 Emission;

    public static readonly int Stride = System.Runtime.CompilerServices.Unsafe.SizeOf<InstanceData>();

    /// <summary>Floats per attribute, in shader location order.</summary>
    public static ReadOnlySpan<int> AttributeSizes => _sizes;

    /// <summary>Byte offset of each attribute within one instance.</summary>
    public static ReadOnlySpan<int> AttributeOffsets => _offsets;

    // Arrays, not span literals: those may be rebuilt on every read.
    private static readonly int[] _sizes = [4, 4, 4, 3, 3, 3, 4, 4];
    private static readonly int[] _offsets = [0, 16, 32, 48, 60, 72, 84, 100];

    /// <param name="model">Local to world, System.Numerics row-vector convention.</param>
    public static InstanceData From(in Matrix4x4 model, Vector4 color, Vector3 emission, bool unlit, bool fogged = true)
    {
        // A matrix that flattens the mesh has no inverse; it covers no pixels, so any normals do.
        if (!Matrix4x4.Invert(model, out var inv))
            inv = Matrix4x4.Identity;
        return new InstanceData
        {
            Row0 = new Vector4(model.M11, model.M21, model.M31, model.M41),
            Row1 = new Vector4(model.M12, model.M22, model.M32, model.M42),
            Row2 = new Vector4(model.M13, model.M23, model.M33, model.M43),
            Normal0 = new Vector3(inv.M11, inv.M12, inv.M13),
            Normal1 = new Vector3(inv.M21, inv.M22, inv.M23),
            Normal2 = new Vector3(inv.M31, inv.M32, inv.M33),
            Color = color,
            Emission = new Vector4(emission, (unlit ? 1f : 0f) + (fogged ? 0f : 2f)),
        };
    }

    /// <summary>The shader's world position of a mesh vertex.</summary>
    public readonly Vector3 TransformPoint(Vector3 p)
    {
        var h = new Vector4(p, 1f);
        return new Vector3(Vector4.Dot(Row0, h), Vector4.Dot(Row1, h), Vector4.Dot(Row2, h));
    }

    /// <summary>The shader's world normal of a mesh normal (before normalising).</summary>
    public readonly Vector3 TransformNormal(Vector3 n) =>
        new(Vector3.Dot(Normal0, n), Vector3.Dot(Normal1, n), Vector3.Dot(Normal2, n));
}
