/*
 * Drives a follower along a path in simulated time and checks where it stands, which way it faces
 * and which events it raises. A test opens a TestHost first, usually builds a path and a runner
 * with the two helpers, then steps frames or seconds. Results are compared with numbers worked out
 * by hand or with the path's own evaluation. Percent is a share of the path's length, so 5 units a
 * second over 50 units gains 0.1 a second.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Splines;

public class PathFollowerTests
{
    /// <summary>
    /// The path gets a scene object of its own, so moving the runner does not carry the path along.
    /// </summary>
    internal static SplinePath MakePath(params Vector3[] positions)
    {
        var path = new SceneObject("Path").AddComponent<SplinePath>();
        path.SetPoints(SplineCurveTests.Points(positions));
        return path;
    }

    /// <summary>
    /// Follow is already on when this returns, so the next frame can move the runner. A speed of 0
    /// suits tests that go by duration or set a speed later.
    /// </summary>
    private static PathFollower MakeFollower(SplinePath path, float speed, PathWrapMode wrap = PathWrapMode.Default)
    {
        var f = new SceneObject("Runner").AddComponent<PathFollower>();
        f.Path = path;
        f.FollowSpeed = speed;
        f.WrapMode = wrap;
        f.Follow = true;
        return f;
    }

    // Unevenly spaced, curving and climbing: equal parameter steps would not be equal distances here.
    private static readonly Vector3[] _winding = [new(0, 0, 0), new(0, 0, 4), new(6, 0, 20), new(6, 3, 30), new(-4, 3, 45), new(-4, 3, 48)];

    /// <summary>
    /// Distance is 5 * seconds on 50 units. Loop for 21 s covers 105: two ends passed and 5 units
    /// into the next lap, so 0.1. PingPong for 12 s turns at 50 and comes back 10, so 0.8; after 21
    /// s it has turned at the end and at the start, and only the first of these counts as an end.
    /// </summary>
    [Theory]
    [InlineData(PathWrapMode.Default, 10f, 1.0, PathDirection.Forward, 1)]
    [InlineData(PathWrapMode.Default, 14f, 1.0, PathDirection.Forward, 1)]
    [InlineData(PathWrapMode.Loop, 12f, 0.2, PathDirection.Forward, 1)]
    [InlineData(PathWrapMode.Loop, 21f, 0.1, PathDirection.Forward, 2)]
    [InlineData(PathWrapMode.PingPong, 12f, 0.8, PathDirection.Backward, 1)]
    [InlineData(PathWrapMode.PingPong, 21f, 0.1, PathDirection.Forward, 1)]
    public void SpeedFiveOnFiftyUnitStraight(PathWrapMode wrap, float seconds, double percent, PathDirection direction, int ends)
    {
        using var host = new TestHost();
        var f = MakeFollower(MakePath(new(0, 0, 0), new(0, 0, 50)), 5f, wrap);
        int endEvents = 0;
        f.EndReached += () => endEvents++;
        host.Seconds(seconds);
        Assert.Equal(percent, f.Percent, 6);
        Assert.Equal(direction, f.Direction);
        Assert.Equal(ends, endEvents);
        Assert.Equal((float)(50 * percent), f.Transform.Position.Z, 3);
        // Running backward must turn the object round too, not just change Direction.
        var facing = f.Transform.Forward;
        Assert.True(Vector3.Distance(facing, direction == PathDirection.Forward ? Vector3.UnitZ : -Vector3.UnitZ) < 1e-4f, facing.ToString());
    }

    [Fact]
    public void DefaultModeReachesExactlyOneAtTenSecondsAndStops()
    {
        using var host = new TestHost();
        var f = MakeFollower(MakePath(new(0, 0, 0), new(0, 0, 50)), 5f);
        // 50 units at 5 a second take 10 s, or 600 frames at 60 a second. Frame 600 must land on
        // exactly 1.0, with no allowance for accumulated rounding.
        host.Frames(599);
        Assert.True(f.Percent < 1.0);
        host.Frame();
        Assert.Equal(1.0, f.Percent);
        host.Frames(30);
        Assert.Equal(1.0, f.Percent);
        Assert.Equal(new Vector3(0, 0, 50), f.Transform.Position);
    }

    [Fact]
    public void SpeedIsMeasuredAlongThePath()
    {
        using var host = new TestHost();
        var path = MakePath(_winding);
        var f = MakeFollower(path, 7f);
        for (int second = 1; second <= 4; second++)
        {
            host.Seconds(1f);
            // The length from the start to the current percent is the distance travelled: 7, 14,
            // 21 and 28 units.
            Assert.Equal(7.0 * second, path.CalculateLength(0, f.Percent), 3);
            Assert.True(Vector3.Distance(path.EvaluatePosition(f.Percent), f.Transform.Position) < 1e-4f);
            var s = path.Evaluate(f.Percent);
            Assert.True(Vector3.Distance(s.Forward, f.Transform.Forward) < 1e-4f);
        }
    }

    [Fact]
    public void TimeModeCrossesThePathInItsDuration()
    {
        using var host = new TestHost();
        // Speed 0 shows that the duration alone moves the runner in Time mode.
        var f = MakeFollower(MakePath(_winding), 0f);
        f.FollowMode = PathFollowMode.Time;
        f.FollowDuration = 30f;
        host.Seconds(15f);
        Assert.Equal(0.5, f.Percent, 6);
        // 15 s are 900 of the 1800 frames in 30 s, so 899 more stop one frame short.
        host.Frames(899);
        Assert.True(f.Percent < 1.0);
        host.Frame();
        Assert.Equal(1.0, f.Percent);
    }

    [Fact]
    public void ClipRangeAndMotionOffsetShapeTheRun()
    {
        using var host = new TestHost();
        var path = MakePath(new(0, 0, 0), new(0, 0, 40), new(0, 0, 100));
        var f = MakeFollower(path, 0f);
        f.MotionOffset = new Vector2(1.5f, 2f);
        f.ClipFrom = 0.025;
        f.ClipTo = 0.5;
        // Rebuild places the runner without a frame: 0.025 of 100 units is z = 2.5, shifted 1.5 to
        // the right (+X here) and 2 up.
        f.Rebuild();
        Assert.Equal(0.025, f.Percent);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 2f, 2.5f), f.Transform.Position) < 1e-4f, f.Transform.Position.ToString());
        f.FollowSpeed = 10f;
        // 10 s at this speed would cover 100 units, but the clip range leaves only 47.5, so the
        // run ends at z = 50.
        host.Seconds(10f);
        Assert.Equal(0.5, f.Percent);
        Assert.Equal(50f, f.Transform.Position.Z, 3);
    }

    [Fact]
    public void SettingPercentMovesWithoutEventsAndHeldFollowerStands()
    {
        using var host = new TestHost();
        var f = MakeFollower(MakePath(new(0, 0, 0), new(0, 0, 50)), 5f);
        int events = 0;
        f.EndReached += () => events++;
        f.BeginningReached += () => events++;
        f.Percent = 1.0;
        Assert.Equal(50f, f.Transform.Position.Z, 4);
        // Following goes off before time passes; otherwise the 2 s would carry the runner on from
        // 0.3.
        f.Follow = false;
        f.SetPercent(0.3);
        host.Seconds(2f);
        Assert.Equal(0.3, f.Percent);
        Assert.Equal(15f, f.Transform.Position.Z, 4);
        Time.TimeScale = 0f;
        f.Follow = true;
        host.Seconds(2f);
        Assert.Equal(0.3, f.Percent);
        Assert.Equal(0, events);
    }

    [Fact]
    public void RigidBodyModeMovesInThePhysicsStep()
    {
        using var host = new TestHost();
        var f = MakeFollower(MakePath(new(0, 0, 0), new(0, 0, 50)), 5f);
        f.PhysicsMode = PathPhysicsMode.RigidBody;
        var body = f.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        host.Seconds(4f);
        Assert.Equal(0.4, f.Percent, 6);
        // The body is moved in the physics step, so its position may be up to half a unit away
        // from the 20 units that the percent stands for.
        Assert.InRange(f.Transform.Position.Z, 19.5f, 20.5f);
        host.Seconds(7f);
        Assert.Equal(1.0, f.Percent);
        Assert.InRange(f.Transform.Position.Z, 49.5f, 50.5f);
    }

    [Fact]
    public void WithoutPathOrLengthNothingBreaks()
    {
        using var host = new TestHost();
        var f = new SceneObject("Runner").AddComponent<PathFollower>();
        f.Follow = true;
        f.FollowSpeed = 3f;
        host.Frames(3);
        Assert.Equal(0.0, f.Percent);
        // Both points coincide, so the path has no length to divide by; the percent must stay a
        // number.
        f.Path = MakePath(new(2, 0, 2), new(2, 0, 2));
        host.Frames(3);
        Assert.Equal(new Vector3(2, 0, 2), f.Transform.Position);
        Assert.False(double.IsNaN(f.Percent));
    }
}
