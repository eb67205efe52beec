using System.Numerics;

namespace Engine.Testing;

/// <summary>
/// A fixed random series of pairs of closed solids (box, sphere, cylinder, capsule), each turned and
/// moved freely: the hard case for the CSG cuts, shared by its tests and its benchmark.
/// </summary>
public sealed class TurnedSolids(int seed)
{
    private static readonly Material _first = new("First");
    private static readonly Material _second = new("Second");
    private readonly Random _rng = new(seed);

    public (CsgInput A, CsgInput B) Next()
    {
        var a = new CsgInput(Shape(), Turn(), [_first]);
        var b = new CsgInput(Shape(), Turn() * Matrix4x4.CreateTranslation(Shift(), Shift(), Shift()), [_second]);
        return (a, b);
    }

    /// <summary>The volume of a solid as the cuts see it: the solid united with a far-off unit box, less the box.</summary>
    public static double Volume(CsgInput solid)
    {
        var far = new CsgInput(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(50, 50, 50), [_second]);
        return MeshMeasure.Volume(Csg.Union(solid, far).Mesh) - 1;
    }

    private Mesh Shape() => _rng.Next(4) switch
    {
        0 => MeshBuilder.Box(Vector3.One),
        1 => MeshBuilder.Sphere(0.6f, 24, 16),
        2 => MeshBuilder.Cylinder(0.35f, 1.6f, 32),
        _ => MeshBuilder.Capsule(0.3f, 1.4f, 16, 8),
    };

    private Matrix4x4 Turn() => Matrix4x4.CreateFromYawPitchRoll(Angle(), Angle(), Angle());

    private float Angle() => (float)(_rng.NextDouble() * 6.3);

    private float Shift() => (float)(_rng.NextDouble() - 0.5);
}
