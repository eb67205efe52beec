using System.Numerics;
using Engine;
using Engine.Testing;
using Game.Scenes;
using TrackTools;

namespace Bench;

/// <summary>
/// The track tools. Goals: a track of 100 main points and 20 sections generated and meshed within 20 ms; a frame
/// of the tracktools scene with the runner steering within 20 µs of CPU and without allocating.
/// </summary>
public sealed class TrackToolsBenchmarks : IBenchmark
{
    public string Name => "tracktools";

    public void Run(BenchReport report)
    {
        Generation(report);
        SteeringFrame(report);
    }

    private static void Generation(BenchReport report)
    {
        using var host = new TestHost(seed: 3);
        var materials = new[] { new Material("A"), new Material("B"), new Material("C") };
        var generate = report.Measure("generate 100-point, 20-section track + meshes", 40, () =>
        {
            var map = host.Build(() =>
            {
                var obj = new SceneObject("Map");
                obj.AddComponent<MeshRenderer>().Materials = materials;
                var m = obj.AddComponent<ToolSplineMap>();
                m.mainProperties.pointAmount = 100;
                m.mainProperties.mapSections = 20;
                m.coloring.mapColorAmount = 3;
                m.scaleClass.constantScale = true;
                m.scaleClass.xScale = [6];
                m.scaleClass.yScale = [1];
                m.upDownProperties.currentUpAndDownState = SplineMapGenerator.UpAndDownState.UpAndDown;
                return m;
            });
            // The first frame sets the copy counts and builds the section meshes.
            host.Frame();
            if (!map.CopyCountsDone || map.splineMesh!.Mesh.Vertices.Length == 0) throw new InvalidOperationException("track not built");
            SceneObject.Destroy(map.SceneObject);
            host.Frame();
        }, warmup: 5);
        Check("generation within 20 ms", generate.MeanMicroseconds <= 20_000);
    }

    private static void SteeringFrame(BenchReport report)
    {
        using var host = new TestHost(seed: 5);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.TrackTools);
        host.Frames(2);
        var follower = ToolFollower.Singleton!;
        // Looping keeps the runner going for as long as the measurement runs.
        follower.extraProperties.currentWrapMode = ToolFollower.WrapMode.Loop;
        host.Press(new Vector2(360, 500));
        host.Seconds(1f);
        int i = 0;
        float least = float.MaxValue, most = float.MinValue;
        var frame = report.Measure("tracktools frame, runner steering", 20_000, () =>
        {
            // A finger sweeping from side to side, 6 px a frame.
            float x = 360 + 6f * ((i / 60 % 2 == 0) ? i % 60 : 60 - i % 60) - 180;
            i++;
            host.MovePointer(new Vector2(x, 500));
            host.Frame();
            float side = follower.Runner!.LocalPosition.X;
            least = MathF.Min(least, side);
            most = MathF.Max(most, side);
        });
        Check($"runner steered across the track ({least:F2} to {most:F2})", least < -2f && most > 2f);
        Check("frame within 20 µs, no allocation", frame.MeanMicroseconds <= 20 && frame.BytesPerIteration == 0);
        Check("runner still running", follower.follower!.Follow && follower.Started);
    }

    private static void Check(string goal, bool met) => Console.WriteLine($"  {(met ? "met" : "MISSED")}: {goal}");
}
