/*
 * Drives a ToolFollower through a TestHost one frame at a time and checks the path follower, the
 * runner child and the log. Follower builds the scene, lets a callback change the settings before
 * the first frame, and returns the carrier after that frame; Drag then supplies pointer input. The
 * race state is the static CK.isGame, which the tests switch on by hand once the scene stands.
 * Checks made before that point rely on it being false when the host is new. Expected positions
 * follow from a 100-unit path, on which a percent of 0.01 is one unit.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;
using TrackTools;
using static TrackTools.ToolFollower;

namespace Game.Tests.TrackTools;

public class FollowerTests
{
    /// <summary>A straight 100-unit path along z and a carrier with one runner child.</summary>
    private static ToolFollower Follower(TestHost host, Action<ToolFollower>? setup = null)
    {
        // The speed of 10 is written before setup runs, so a test can replace it, and setup
        // finishes before the follower lives through its first frame.
        var f = host.Build(() =>
        {
            var track = new SceneObject("Track").AddComponent<SplinePath>();
            track.SetPoints([new PathPoint(Vector3.Zero), new PathPoint(new Vector3(0, 0, 100))]);
            var carrier = new SceneObject("Carrier");
            // The follower exposes this child as Runner. A carrier built without a child ends up
            // with a null Runner, as the last test shows.
            new SceneObject("Runner", carrier.Transform);
            var follower = carrier.AddComponent<ToolFollower>();
            follower.mainProperties.speedOrTimeValue = 10f;
            setup?.Invoke(follower);
            return follower;
        });
        // This frame has passed before the caller gets the follower, so assertions made right
        // after the call already see rescaled sensitivity, clip start and motion offset.
        host.Frame();
        return f;
    }

    /// <summary>
    /// Presses at one x and moves to another at the same height, with a frame after each step. The
    /// first frame gives the follower a starting position, so the second sees a move of to - from.
    /// The pointer is still down on return.
    /// </summary>
    private static void Drag(TestHost host, float from, float to)
    {
        host.Press(new Vector2(from, 600));
        host.Frame();
        host.MovePointer(new Vector2(to, 600));
        host.Frame();
    }

    [Theory]
    [InlineData(720, 80f)]
    [InlineData(1440, 40f)]
    [InlineData(360, 160f)]
    public void SensitivityIsRescaledToTheScreenWidthOnce(int width, float expected)
    {
        // The three cases keep width times sensitivity at 57600: 720 * 80, 1440 * 40 and 360 *
        // 160. The second check after three more frames would fail if the rescaling were applied
        // again on a later frame.
        using var host = new TestHost(width: width);
        var f = Follower(host);
        Assert.Equal(expected, f.extraProperties.leftRightSensivity, 4);
        host.Frames(3);
        Assert.Equal(expected, f.extraProperties.leftRightSensivity, 4);
        Assert.Same(f, ToolFollower.Singleton);
    }

    [Fact]
    public void SetUpStandsAtTheClipStartWithoutMovingUntilTheRaceRuns()
    {
        using var host = new TestHost();
        var f = Follower(host, x => x.mainProperties.followerHeight = 0.5f);
        var pf = f.follower!;
        Assert.True(pf.Follow);
        Assert.Equal(0.025, pf.ClipFrom);
        Assert.Equal(new Vector2(0, 0.5f), pf.MotionOffset);
        // Follow is already true here, so these 30 frames show that the flag alone doesn't start
        // the motion.
        host.Frames(30);
        Assert.Equal(0.025, pf.Percent, 9);
        // A clip start of 0.025 on 100 units is z 2.5, and followerHeight arrives as the y of the
        // motion offset.
        Assert.Equal(new Vector3(0, 0.5f, 2.5f), f.Transform.Position);
        Assert.DoesNotContain("2", host.LogLines);

        CK.isGame = true;
        host.Seconds(1f);
        // One second at speed 10 adds 10 units to the 2.5 of the clip start.
        Assert.Equal(12.5f, f.Transform.Position.Z, 1);
        Assert.Single(host.LogLines, l => l == "2");
    }

    [Fact]
    public void TenPixelDragMovesTheRunnerOneSixtiethOfTheWayToItsTarget()
    {
        using var host = new TestHost();
        var f = Follower(host, x => x.mainProperties.currentMoveMode = MoveMode.LeftRightMovement);
        CK.isGame = true;
        // The target of 32 lies far beyond the border of 5, but one frame covers only about 0.53,
        // so the border plays no part in this result.
        Drag(host, 300, 310);
        // Target 10 * 80 / 25 = 32 to the side; a 1/60 s frame covers 1/60 of the way.
        Assert.Equal(32f / 60f, f.Runner!.LocalPosition.X, 4);
        // It turns towards the side it moves to, by a fraction of the capped turn.
        Assert.True(f.Runner.Forward.X > 0.01f);
        // A sixtieth of a 45 degree turn is 0.75 degrees.
        Assert.Equal(45f / 60f, MathUtil.Angle(f.Runner.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void BordersHoldTheRunnerAndStraightenItsTurn()
    {
        using var host = new TestHost();
        var f = Follower(host, x => x.mainProperties.currentMoveMode = MoveMode.LeftRightMovement);
        CK.isGame = true;
        host.Press(new Vector2(100, 600));
        host.Frame();
        float turn = 0f;
        for (int i = 1; i <= 120; i++)
        {
            // The pointer runs a triangle wave of 60 pixels a frame: i = 20 gives 100 + 1200 =
            // 1300, and i = 40 is back at 100. The 120 frames make three such cycles.
            host.MovePointer(new Vector2(100 + (i % 40 < 20 ? 60 * (i % 20) : 1200 - 60 * (i % 20)), 600));
            host.Frame();
            Assert.InRange(f.Runner!.LocalPosition.X, -5f, 5f);
            // The exact comparison works because a runner held by the border sits on 5 itself. If
            // it never got there, turn would stay 0 and the check after the loop would fail.
            if (f.Runner.LocalPosition.X == 5f) turn = MathUtil.Angle(f.Runner.LocalRotation, Quaternion.Identity);
        }
        Assert.True(turn > 0f);
        // One large jump pins the runner to the right border. The pointer then rests for five
        // frames, in which the position must hold while the turn shrinks.
        host.MovePointer(new Vector2(5000, 600));
        host.Frame();
        float before = MathUtil.Angle(f.Runner!.LocalRotation, Quaternion.Identity);
        host.Frames(5);
        Assert.Equal(5f, f.Runner.LocalPosition.X);
        Assert.True(MathUtil.Angle(f.Runner.LocalRotation, Quaternion.Identity) < before);
    }

    /// <summary>
    /// With exactly one scale switch on, the border is half the width: 6 / 2 = 3 or 4 / 2 = 2. Both
    /// switches, neither, or an own offset leave the 5 that was there before.
    /// </summary>
    public static TheoryData<bool, bool, bool, float> DerivedBorderCases => new()
    {
        // constantScale (xScale 6), equallyScaledXY (E 4), ownLeftRightOffset, border
        { true, false, false, 3f },
        { false, true, false, 2f },
        { true, true, false, 5f },
        { true, false, true, 5f },
        { false, false, false, 5f },
    };

    [Theory]
    [MemberData(nameof(DerivedBorderCases))]
    public void BordersComeFromTheGeneratorAtThePress(bool constant, bool equal, bool own, float border)
    {
        using var host = new TestHost();
        TrackFixture.Map(host, m =>
        {
            m.scaleClass.constantScale = constant;
            m.scaleClass.equallyScaledXY = equal;
            m.scaleClass.equalScaleValue = 4;
            m.scaleClass.xScale = [6];
            m.scaleClass.yScale = [1];
            m.spawn.ownLeftRightOffset = own;
        });
        var f = Follower(host, x => x.extraProperties.useOwnBorders = false);
        // Set-up must not touch the border yet. The tap below is what reads the generator, and it
        // does so although the race hasn't been started.
        Assert.Equal(5f, f.extraProperties.borderValue);
        host.Tap(new Vector2(300, 600));
        Assert.Equal(border, f.extraProperties.borderValue);
    }

    [Fact]
    public void OwnBordersIgnoreTheGenerator()
    {
        using var host = new TestHost();
        // The same width of 6 gives a border of 3 in the cases above. Here useOwnBorders keeps its
        // default, so the tap has to leave 5 in place.
        TrackFixture.Map(host, m =>
        {
            m.scaleClass.constantScale = true;
            m.scaleClass.xScale = [6];
            m.scaleClass.yScale = [1];
        });
        var f = Follower(host);
        host.Tap(new Vector2(300, 600));
        Assert.Equal(5f, f.extraProperties.borderValue);
    }

    [Fact]
    public void OnlyForwardMovesWhileHeldAndIgnoresPressesBeforeTheRace()
    {
        using var host = new TestHost();
        var f = Follower(host, x => x.mainProperties.currentMoveMode = MoveMode.OnlyForward);
        var pf = f.follower!;
        // Tapping twice also rules out that a second press flips Follow back on.
        host.Tap(new Vector2(300, 600));
        Assert.False(pf.Follow);
        host.Tap(new Vector2(300, 600));
        Assert.False(pf.Follow);

        CK.isGame = true;
        host.Frames(10);
        Assert.Equal(0.025, pf.Percent, 9);
        host.Press(new Vector2(300, 600));
        host.Frames(30);
        double held = pf.Percent;
        Assert.True(held > 0.025);
        host.Release();
        host.Frames(30);
        Assert.False(pf.Follow);
        // At speed 10 one frame covers 1/6 unit, or about 0.0017 of the path. The limit of 0.002
        // therefore allows one more frame of travel after the release, but not two.
        Assert.True(pf.Percent - held < 0.002);
        // Dragging never steers in this mode.
        Drag(host, 300, 500);
        Assert.Equal(0f, f.Runner!.LocalPosition.X);
    }

    [Fact]
    public void AutoMoveRunsWithoutInputAndNeverSteers()
    {
        using var host = new TestHost();
        var f = Follower(host);
        CK.isGame = true;
        // Sixty frames at speed 10 are about 10 units, which takes the percent from 0.025 to
        // roughly 0.125.
        host.Frames(60);
        Assert.True(f.follower!.Percent > 0.1);
        Drag(host, 300, 600);
        Assert.Equal(0f, f.Runner!.LocalPosition.X);
    }

    [Fact]
    public void TimeModeCrossesThePathInTheGivenTimeAndStopsAtTheEnd()
    {
        using var host = new TestHost();
        var f = Follower(host, x =>
        {
            x.mainProperties.currentFollowModeTimeOrSpeed = SpeedOrDurationMode.Time;
            x.mainProperties.speedOrTimeValue = 30f;
        });
        CK.isGame = true;
        host.Frame();
        var pf = f.follower!;
        Assert.Equal(PathFollowMode.Time, pf.FollowMode);
        Assert.Equal(30f, pf.FollowDuration);
        // In time mode speedOrTimeValue is a duration in seconds. One frame plus 29.5 s is still
        // short of 30 s, and the extra second below goes past it.
        host.Seconds(29.5f);
        Assert.True(pf.Percent < 1.0);
        Assert.True(pf.Follow);
        host.Seconds(1f);
        Assert.Equal(1.0, pf.Percent);
        Assert.False(pf.Follow);
    }

    [Fact]
    public void DeadFollowerIgnoresThePointerAndTheEnd()
    {
        using var host = new TestHost();
        var f = Follower(host, x =>
        {
            x.mainProperties.currentMoveMode = MoveMode.LeftRightMovement;
            x.mainProperties.speedOrTimeValue = 200f;
            x.extraProperties.followerAlive = false;
        });
        CK.isGame = true;
        Drag(host, 300, 400);
        Assert.Equal(0f, f.Runner!.LocalPosition.X);
        // At speed 200 the path is crossed in about half a second, so the end is long reached. A
        // living follower has Follow cleared there, while this one keeps it.
        host.Seconds(2f);
        Assert.Equal(1.0, f.follower!.Percent);
        Assert.True(f.follower.Follow);
    }

    [Theory]
    [InlineData(WrapMode.Default, PhysicsMode.Direct, PathWrapMode.Default, PathPhysicsMode.Direct)]
    [InlineData(WrapMode.Loop, PhysicsMode.Body, PathWrapMode.Loop, PathPhysicsMode.RigidBody)]
    [InlineData(WrapMode.PingPong, PhysicsMode.Direct, PathWrapMode.PingPong, PathPhysicsMode.Direct)]
    public void WrapAndPhysicsModesPassToThePathFollower(WrapMode wrap, PhysicsMode physics, PathWrapMode pathWrap, PathPhysicsMode pathPhysics)
    {
        using var host = new TestHost();
        var f = Follower(host, x =>
        {
            x.extraProperties.currentWrapMode = wrap;
            x.extraProperties.currentPhysicsMode = physics;
        });
        CK.isGame = true;
        host.Frame();
        Assert.Equal(pathWrap, f.follower!.WrapMode);
        Assert.Equal(pathPhysics, f.follower.PhysicsMode);
        // Looping never reaches exactly the end, so the runner keeps going.
        host.Seconds(12f);
        // At speed 10, 12 s are 120 units, more than the 97.5 left after the clip start. Default
        // has thus met the end and stopped.
        Assert.Equal(wrap != WrapMode.Default, f.follower.Follow);
    }

    [Fact]
    public void GivenPathObjectWinsOverTheFirstPathAndNoPathLeavesTheRunnerStill()
    {
        using var host = new TestHost();
        var other = host.Build(() =>
        {
            var o = new SceneObject("Other");
            o.AddComponent<SplinePath>().SetPoints([new PathPoint(new Vector3(50, 0, 0)), new PathPoint(new Vector3(50, 0, 40))]);
            return o;
        });
        var f = Follower(host, x => x.mainProperties.splineObject = other);
        Assert.Same(other.GetComponent<SplinePath>(), f.follower!.Path);
        // Track lies at x 0 and the given path at x 50, so the position tells which of the two is
        // followed.
        Assert.Equal(50f, f.Transform.Position.X, 4);

        // This host has neither a path nor a runner child. Even with the race on and a drag under
        // way, the carrier must stay at the origin and log the missing path.
        using var bare = new TestHost();
        var lone = bare.Build(() =>
        {
            var carrier = new SceneObject("Carrier");
            return carrier.AddComponent<ToolFollower>();
        });
        CK.isGame = true;
        bare.Frames(10);
        Drag(bare, 0, 100);
        Assert.Null(lone.follower!.Path);
        Assert.Null(lone.Runner);
        Assert.Equal(new Vector3(0, 0, 0), lone.Transform.Position);
        Assert.Contains(bare.LogLines, l => l.Contains("no SplinePath", StringComparison.Ordinal));
    }
}
