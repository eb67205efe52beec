/*
 * Times the work behind a race road: rebuilding its path and mesh, moving a follower along it and
 * projecting points onto it. One road is built in a test host and shared by all the measurements,
 * and three of the results are then held against fixed limits. A missed limit is only printed; it
 * does not stop the run.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Bench;

/// <summary>
/// A race road: 24 control points, 25 striped channels of five cubes each. Goals: path and mesh rebuilt
/// within 2 ms; a follower step and a projection within 2 µs, allocating nothing.
/// </summary>
public sealed class SplineBenchmarks : IBenchmark
{
    public string Name => "spline";

    public void Run(BenchReport report)
    {
        using var host = new TestHost();
        var points = RoadPoints();
        var road = host.Build(() => ShowcaseSpline.StripedTrack("Road", points, new Vector3(-10f, 0f, 0f),
            new Material("A"), new Material("B"), stripes: 25, copies: 5, new Vector3(5.51f, 2f, 1f)));
        var path = road.Path!;

        report.Measure("rebuild 24-point road path (samples)", 2000, path.Rebuild);
        report.Measure("rebuild 25-channel striped mesh", 500, road.Rebuild);
        // The goal is judged on this combined figure; the two measurements above only show how the
        // time divides.
        var full = report.Measure("rebuild road path + striped mesh", 500, () =>
        {
            path.Rebuild();
            road.Rebuild();
        });

        var runner = new SceneObject("Runner").AddComponent<PathFollower>();
        runner.Path = path;
        runner.FollowSpeed = 5f;
        // Looping keeps the runner moving: 200,000 steps of 1/60 s at speed 5 cover about 16,667
        // units, far more than the road's length.
        runner.WrapMode = PathWrapMode.Loop;
        runner.Follow = true;
        var step = report.Measure("follower step", 200_000, () => runner.Advance(1f / 60f));

        var probes = new Vector3[256];
        var rnd = new Random(3);
        for (int i = 0; i < probes.Length; i++)
            probes[i] = new Vector3(-10f + rnd.NextSingle() * 8f - 4f, rnd.NextSingle() * 12f, rnd.NextSingle() * 200f);
        var sample = default(PathSample);
        int next = 0;
        var project = report.Measure("projection onto the road", 200_000, () =>
        {
            path.Project(probes[next], ref sample);
            // The mask wraps 255 back to 0 and works only while the number of probes is a power of
            // two.
            next = (next + 1) & 255;
        });

        Check("rebuild within 2 ms", full.MeanMicroseconds <= 2000);
        Check("follower step within 2 µs, no allocation", step.MeanMicroseconds <= 2 && step.BytesPerIteration == 0);
        Check("projection within 2 µs, no allocation", project.MeanMicroseconds <= 2 && project.BytesPerIteration == 0);
    }

    private static void Check(string goal, bool met) => Console.WriteLine($"  {(met ? "met" : "MISSED")}: {goal}");

    private static PathPoint[] RoadPoints()
    {
        // Each level gives points at 10 before, at and 10 after z = 25i, all at height 5 times the
        // level, so height changes only in the gaps of 5 between groups. The first group skips its
        // point at z = -10, so 8 × 3 - 1 + 1 end point at z = 200 makes 24.
        int[] levels = [0, 1, 1, 0, 1, 2, 2, 1];
        var pts = new List<PathPoint>();
        for (int i = 0; i < levels.Length; i++)
            for (int j = i == 0 ? 0 : -1; j <= 1; j++)
                pts.Add(new PathPoint(new Vector3(0f, 5f * levels[i], 25f * i + 10f * j)));
        pts.Add(new PathPoint(new Vector3(0f, 5f * levels[^1], 200f)));
        return pts.ToArray();
    }
}
