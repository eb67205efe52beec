using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The developer cut: unit cube minus the default cylinder scaled to half (32 sides). Goal: at most
/// 5 ms a cut, and ten cuts in a row leave nothing alive once their results are dropped.
/// </summary>
public sealed class CsgCut : IBenchmark
{
    public string Name => "CsgCut";

    private static readonly Material _cube = new("Cube");
    private static readonly Material _tool = new("Tool");

    public void Run(BenchReport report)
    {
        var cube = new CsgInput(Primitives.MeshOf(PrimitiveType.Cube), Matrix4x4.Identity, [_cube]);
        var cylinder = new CsgInput(Primitives.MeshOf(PrimitiveType.Cylinder), Matrix4x4.CreateScale(0.5f), [_tool]);
        var first = Engine.Csg.Subtract(cube, cylinder);
        double expected = 1 - Math.PI * 0.25 * 0.25;
        double volume = MeshMeasure.Volume(first.Mesh);
        Console.WriteLine($"cut: {first.Mesh.TriangleCount} triangles, {first.Mesh.Vertices.Length} vertices, volume {volume:F5} " +
            $"(expected {expected:F5}, off by {Math.Abs(volume - expected) / expected * 100:F2} %), open edges {MeshMeasure.OpenEdgeCount(first.Mesh)}");

        var r = report.Measure("CsgCut cube minus cylinder (32 sides)", 200, () => Engine.Csg.Subtract(cube, cylinder));
        Console.WriteLine(r.MeanMicroseconds <= 5000 ? "cut time: within 5 ms" : $"cut time: OVER 5 ms ({r.MeanMicroseconds / 1000:F2} ms)");

        long before = LiveBytes();
        for (int i = 0; i < 10; i++) Engine.Csg.Subtract(cube, cylinder);
        long after = LiveBytes();
        Console.WriteLine($"ten cuts: live heap {before} B before, {after} B after ({after - before:+0;-0;0} B)");
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
