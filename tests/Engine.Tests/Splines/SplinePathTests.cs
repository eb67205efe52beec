/*
 * Exercises SplinePath, the component that turns control points into sampled positions, lengths
 * and projections, inside a TestHost that runs frames and collects log lines. The tests add paths
 * to scene objects, hand them points in local or world space, then query them. Moving or rotating
 * the object shows which answers follow the transform and when they are refreshed. Changes are
 * built by the next query, so the order of reads matters, above all in the destruction test, where
 * a new path takes over the sample array of a destroyed one.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Splines;

public class SplinePathTests
{
    /// <summary>
    /// X is 0 at all four points, so the X of a world sample equals the X offset of the object that
    /// carries the path.
    /// </summary>
    private static readonly Vector3[] _layout = [new(0, 0, 0), new(0, 0, 10), new(0, 5, 20), new(0, 5, 30)];

    [Fact]
    public void SharedPointsInLocalSpaceLieAlongEachObject()
    {
        using var host = new TestHost();
        var pts = SplineCurveTests.Points(_layout);
        var paths = new List<SplinePath>();
        for (int road = 0; road < 3; road++)
        {
            var obj = new SceneObject($"Road {road}");
            obj.Transform.Position = new Vector3(-10 * road, 0, 0);
            var path = obj.AddComponent<SplinePath>();
            path.Space = PathSpace.Local;
            // The three paths get the same list, so a path that wrote world positions back into it
            // would shift the roads after it.
            path.SetPoints(pts);
            paths.Add(path);
        }
        for (int road = 0; road < 3; road++)
        {
            var path = paths[road];
            Assert.Equal(4, path.PointCount);
            Assert.Equal(new Vector3(-10 * road, 5, 30), path.GetPointPosition(3));
            Assert.Equal(new Vector3(0, 5, 30), path.GetPointPosition(3, PathSpace.Local));
            foreach (var s in path.Samples) Assert.Equal(-10f * road, s.Position.X, 4);
            // The query lies 3 units beside the road at Z 27; the nearest point must come back
            // onto the road's own X, with Z within 1 of the query.
            var projected = path.Project(new Vector3(-10 * road + 3, 5, 27));
            Assert.Equal(-10f * road, projected.Position.X, 4);
            Assert.InRange(projected.Position.Z, 26f, 28f);
        }
        Assert.Equal(paths[0].Length, paths[2].Length, 6);
    }

    [Theory]
    [InlineData(PathUpdateMode.EveryFrame, 7f)]
    [InlineData(PathUpdateMode.Manual, 0f)]
    public void MovingALocalPathFollowsInEveryFrameMode(PathUpdateMode mode, float expectedX)
    {
        using var host = new TestHost();
        var path = new SceneObject("Road").AddComponent<SplinePath>();
        path.Space = PathSpace.Local;
        path.UpdateMode = mode;
        path.SetPoints(SplineCurveTests.Points(_layout));
        int version = path.Version;
        Assert.Equal(0f, path.Samples[0].Position.X);
        path.Transform.Position = new Vector3(7, 0, 0);
        host.Frame();
        Assert.Equal(expectedX, path.Samples[0].Position.X, 4);
        Assert.Equal(expectedX, path.EvaluatePosition(0.5).X, 4);
        // An explicit rebuild reads the transform in both modes, so the manual path, still at 0
        // after the frame, arrives at 7 here.
        path.Rebuild();
        Assert.Equal(7f, path.Samples[0].Position.X, 4);
        Assert.True(path.Version > version);
    }

    [Fact]
    public void WorldPointsHandedToALocalPathKeepTheirPlace()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Moved");
        obj.Transform.Position = new Vector3(3, 1, 0);
        obj.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var path = obj.AddComponent<SplinePath>();
        path.Space = PathSpace.Local;
        path.SetPoints(SplineCurveTests.Points(_layout), PathSpace.World);
        // Reading without a space returns world positions, so each point has gone through the
        // inverse transform and back; the tolerance absorbs the rounding of the 90 degree turn.
        for (int i = 0; i < _layout.Length; i++)
            Assert.True(Vector3.Distance(_layout[i], path.GetPointPosition(i)) < 1e-4f);
    }

    [Fact]
    public void ChangesBuildOnTheNextQueryAndSettingsAreChecked()
    {
        using var host = new TestHost();
        var path = new SceneObject("P").AddComponent<SplinePath>();
        Assert.Equal(0, path.SampleCount);
        path.SetPoints(SplineCurveTests.Points(new(0, 0, 0), new(0, 0, 20)));
        Assert.Equal(20.0, path.Length, 4);
        Assert.Equal(11, path.SampleCount);
        path.SampleRate = 4;
        path.Type = SplineType.Linear;
        // One segment at rate 4 gives four steps plus the end point, hence 5 samples.
        Assert.Equal(5, path.SampleCount);
        path.SampleRate = 0;
        Assert.Equal(1, path.SampleRate);
        // Index 7 is out of range for two points and yields the zero vector instead of throwing.
        Assert.Equal(new Vector3(0, 0, 0), path.GetPointPosition(7));
        path.SetPoints(SplineCurveTests.Points(new(0, 0, 0), new(float.NaN, 0, 5), new(0, 0, 20)));
        // The NaN point is left out, so the line still runs straight from 0 to 20.
        Assert.Equal(20.0, path.Length, 4);
        // One line for each bad input above: the rate of 0, the index 7 and the NaN point.
        Assert.Equal(3, host.LogSink.Lines.Count(l => l.Contains("SplinePath", StringComparison.Ordinal)));
    }

    [Fact]
    public void AllListsEnabledPathsInOrder()
    {
        using var host = new TestHost();
        var a = new SceneObject("A").AddComponent<SplinePath>();
        var b = new SceneObject("B").AddComponent<SplinePath>();
        Assert.Equal([a, b], SplinePath.All);
        a.SceneObject.SetActive(false);
        Assert.Equal([b], SplinePath.All);
    }

    [Fact]
    public void ADestroyedPathHandsItsSamplesOnAndStillAnswersFromItsPoints()
    {
        using var host = new TestHost();
        var old = host.Build(() =>
        {
            var p = new SceneObject("Old").AddComponent<SplinePath>();
            p.SetPoints(SplineCurveTests.Points(_layout));
            return p;
        });
        var before = old.GetSamples();
        var length = old.Length;
        // Keeps the reference to the array itself, since the checks below are about identity and
        // not content.
        var samples = SampleArray(old.Curve);
        SceneObject.Destroy(old.SceneObject);
        host.Frame();

        // a new path of a different layout takes the old arrays and fills them with its own curve
        var next = host.Build(() =>
        {
            var p = new SceneObject("Next").AddComponent<SplinePath>();
            p.SetPoints(SplineCurveTests.Points([new(3, 0, 0), new(3, 0, 12), new(8, 0, 25), new(8, 2, 31)]));
            return p;
        });
        // This read comes first because it has the new curve built, which fills the array compared
        // on the next statement.
        Assert.Equal(new Vector3(3, 0, 0), next.Samples[0].Position);
        Assert.Same(samples, SampleArray(next.Curve));
        Assert.Equal(before, old.GetSamples());
        Assert.Equal(length, old.Length);
        // Repeated after the old path was queried: its answers must not be written into the array
        // that now belongs to the new path.
        Assert.Equal(new Vector3(3, 0, 0), next.Samples[0].Position);
        Assert.NotSame(samples, SampleArray(old.Curve));
    }

    /// <summary>
    /// Reads a private field by name; if the field is renamed, GetField returns null and the tests
    /// using this helper fail with a NullReferenceException.
    /// </summary>
    private static PathSample[] SampleArray(SplineCurve curve) =>
        (PathSample[])typeof(SplineCurve).GetField("_samples", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(curve)!;
}
