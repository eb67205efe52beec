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

/// <summary>
/// A thousand random pairs of box, sphere, cylinder and capsule, each turned and moved freely: every
/// subtract, union and intersect must come out closed, and what the subtract and the intersect keep
/// must add up to the first solid. Goal: no result with an open edge.
/// </summary>
public sealed class CsgTurnedPairs : IBenchmark
{
    public string Name => "CsgTurnedPairs";

    public void Run(BenchReport report)
    {
        const int Pairs = 1000;
        var series = new Engine.Testing.TurnedSolids(20261224);
        int open = 0, off = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < Pairs; i++)
        {
            var (a, b) = series.Next();
            var outside = Engine.Csg.Subtract(a, b);
            var inside = Engine.Csg.Intersect(a, b);
            var both = Engine.Csg.Union(a, b);
            if (MeshMeasure.OpenEdgeCount(outside.Mesh) + MeshMeasure.OpenEdgeCount(inside.Mesh) + MeshMeasure.OpenEdgeCount(both.Mesh) > 0) open++;
            double whole = Engine.Testing.TurnedSolids.Volume(a);
            if (Math.Abs(MeshMeasure.Volume(outside.Mesh) + MeshMeasure.Volume(inside.Mesh) - whole) > 1e-3) off++;
        }
        Console.WriteLine($"turned pairs: {Pairs} pairs, {open} with an open edge, {off} with volumes that do not add up, {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine(open == 0 && off == 0 ? "turned pairs: all closed" : "turned pairs: NOT all closed");
    }
}
