/*
 * Drives the dash and camera tools frame by frame through a TestHost and compares their motion
 * with values worked out by hand. Dasher builds a scene with optional walls, and Sling plays one
 * press, drag and release; the dash starts on the release. The tests then read the planned points
 * from PositionList and the total from PathLength, and step frames until Dashing turns false.
 * Walls are given by centre and full size, so the face a dash meets lies half a size before the
 * centre.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using TrackTools;

namespace Game.Tests.TrackTools;

public class DashTests
{
    private static ToolPlayerDash Dasher(TestHost host, params (Vector3 centre, Vector3 size)[] walls) =>
        host.Build(() =>
        {
            foreach (var (centre, size) in walls)
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = centre;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            return new SceneObject("Dasher").AddComponent<ToolPlayerDash>();
        });

    /// <summary>Press, drag and let go, one frame each.</summary>
    private static void Sling(TestHost host, Vector2 from, Vector2 to)
    {
        // Each input gets its own frame, so that the tool sees press, drag and release one after
        // the other.
        host.Press(from);
        host.Frame();
        host.MovePointer(to);
        host.Frame();
        host.Release();
        host.Frame();
    }

    /// <summary>
    /// The direction is press point minus release point, with screen y mapped to world z. From
    /// (500, 800) to (400, 900) that is (100, -100), normalised from (1, 0, -1); without a drag it
    /// is zero, not NaN.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector3> Slings => new()
    {
        { new(500, 800), new(500, 600), Vector3.UnitZ },
        { new(500, 800), new(700, 800), -Vector3.UnitX },
        { new(500, 800), new(400, 900), Vector3.Normalize(new Vector3(1, 0, -1)) },
        { new(500, 800), new(500, 800), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Slings))]
    public void DashGoesAgainstTheDrag(Vector2 from, Vector2 to, Vector3 direction)
    {
        using var host = new TestHost();
        var dash = Dasher(host);
        Sling(host, from, to);
        Assert.Equal(direction.X, dash.DashDirection.X, 5);
        Assert.Equal(0f, dash.DashDirection.Y);
        Assert.Equal(direction.Z, dash.DashDirection.Z, 5);
        Assert.Same(dash, ToolPlayerDash.Singleton);
    }

    [Fact]
    public void ReleaseWherePressedEndsAtOnceWithoutMoving()
    {
        using var host = new TestHost();
        var dash = Dasher(host);
        Sling(host, new(300, 300), new(300, 300));
        host.Frames(2);
        Assert.False(dash.Dashing);
        Assert.Empty(dash.PositionList);
        Assert.Equal(Vector3.Zero, dash.Transform.Position);
    }

    [Fact]
    public void WallAheadReflectsThePathOneUnitBack()
    {
        using var host = new TestHost();
        // The wall is 1 thick around z 10.5, so its face is at 10. The path goes there and one
        // unit back to 9, 11 units in all.
        var dash = Dasher(host, (new Vector3(0, 0, 10.5f), new Vector3(4, 4, 1)));
        host.Press(new(500, 800));
        host.Frame();
        host.MovePointer(new(500, 600));
        host.Frame();
        host.Release();
        host.Frame();
        // The release frame's step already reached the release point itself.
        Assert.Equal([new Vector3(0, 0, 10), new Vector3(0, 0, 9)], dash.PositionList);
        Assert.Equal(11f, dash.PathLength, 4);
        host.RunUntil(() => !dash.Dashing, 2000);
        Assert.Equal(9f, dash.Transform.Position.Z, 3);
    }

    [Fact]
    public void FiftyUnitDashSlowsInProportionToWhatIsLeftAndFinishes()
    {
        using var host = new TestHost();
        // The face is at 49, so the path is 49 out and 1 back: length 50, ending at 48.
        var dash = Dasher(host, (new Vector3(0, 0, 49.5f), new Vector3(4, 4, 1)));
        Sling(host, new(500, 800), new(500, 600));
        Assert.Equal(50f, dash.PathLength, 3);
        // The release frame leaves the dasher in place. The first full step is 50/50, one unit,
        // and the steps shrink from there.
        Assert.Equal(Vector3.Zero, dash.Transform.Position);
        host.Frame();
        Assert.Equal(1f, dash.Transform.Position.Z, 4);

        while (dash.CalculateDistance() > 10f) host.Frame();
        // The loop stops at the first distance not above 10. As each step takes a fiftieth of what
        // is left, that is still over 9.8, and the next step lies just under 0.2.
        float left = dash.CalculateDistance();
        var before = dash.Transform.Position;
        host.Frame();
        float step = Vector3.Distance(before, dash.Transform.Position);
        Assert.Equal(left / 50f, step, 3);
        Assert.True(MathF.Abs(step - 0.2f) < 0.01f, $"step {step} with {left} left");
        // It ends within the tolerance instead of creeping for ever.
        host.RunUntil(() => !dash.Dashing, 1500);
        Assert.Equal(48f, dash.Transform.Position.Z, 2);
    }

    [Fact]
    public void FacingWallsEndTheChainAtTheBounceCap()
    {
        using var host = new TestHost();
        var dash = Dasher(host,
            (new Vector3(0, 0, 5.5f), new Vector3(4, 4, 1)),
            (new Vector3(0, 0, -5.5f), new Vector3(4, 4, 1)));
        var path = new List<Vector3>();
        // Trace is static and needs no dash in progress, so the path is first checked alone and
        // then through a real sling.
        ToolPlayerDash.Trace(Vector3.Zero, Vector3.UnitZ, dash.maxBounces, path);
        Assert.Equal(32, path.Count);
        // The faces are at 5 and -5, so even points lie on the far wall and odd ones on the near
        // wall.
        for (int i = 0; i < path.Count; i++) Assert.Equal(i % 2 == 0 ? 5f : -5f, path[i].Z, 4);

        Sling(host, new(500, 800), new(500, 600));
        Assert.Equal(32, dash.PositionList.Count);
        // The first leg from the centre is 5 long and each of the 31 others crosses the full 10
        // between the walls, 315 in all.
        Assert.Equal(5f + 31 * 10f, dash.PathLength, 2);
    }

    [Fact]
    public void ReleaseDuringADashAppendsANewPathBehindTheOld()
    {
        using var host = new TestHost();
        var dash = Dasher(host, (new Vector3(0, 0, 20.5f), new Vector3(40, 4, 1)));
        Sling(host, new(500, 800), new(500, 600));
        host.Frames(5);
        var releasedAt = dash.Transform.Position;
        // Copied, so that the comparison below does not depend on the list the dash goes on
        // changing.
        var old = dash.PositionList.ToList();
        // A sideways sling: to the right, where nothing stands.
        Sling(host, new(500, 800), new(300, 800));
        var list = dash.PositionList.ToList();
        Assert.Equal(old, list.Take(old.Count));
        // The two new points are the place of the second release and, with no wall to the right, a
        // point one unit further along x.
        Assert.Equal(old.Count + 2, list.Count);
        Assert.Equal(Vector3.UnitX, list[^1] - list[^2]);
        // Measured at the release, before that frame's full first step.
        Assert.Equal(dash.CalculateDistance() + 1f, dash.PathLength, 2);
        // Sling takes three frames and a step is at most about one unit, so the second release
        // lies less than three units from here.
        Assert.True(Vector3.Distance(releasedAt, list[^2]) < 3f);
        host.RunUntil(() => !dash.Dashing, 3000);
        Assert.Equal(list[^1].X, dash.Transform.Position.X, 2);
    }

    [Fact]
    public void CameraKeepsItsOffsetAndLagsAnEighthOfASecond()
    {
        using var host = new TestHost();
        var (cam, target) = host.Build(() =>
        {
            var t = new SceneObject("Target");
            var c = new SceneObject("Camera").AddComponent<ToolCam>();
            c.Transform.Position = new Vector3(0, 10, -10);
            c.trCamTarget = t;
            c.v3LookPoint = new Vector3(0, 0, 5);
            return (c, t);
        });
        // With the target at rest the camera must stay where it was placed, since its offset is
        // taken from that position.
        host.Frames(60);
        Assert.Equal(new Vector3(0, 10, -10), cam.Offset);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(0, 10, -10)) < 0.01f);
        var look = cam.Transform.Rotation;
        // From (0, 10, -10) to the look point (0, 0, 5) is (0, -10, 15), so the normalised z is
        // about 0.83.
        Assert.Equal(Vector3.Normalize(new Vector3(0, -10, 15)).Z, cam.Transform.Forward.Z, 4);

        // 180 steps of 8/60 move the target 24 units, long enough for the lag to settle before it
        // is measured.
        for (int i = 0; i < 180; i++)
        {
            target.Transform.Position += new Vector3(0, 0, 8f / 60f);
            host.Frame();
        }
        // 8 units a second, 0.125 s behind: one unit further back than the offset.
        Assert.InRange(target.Transform.Position.Z - 10f - cam.Transform.Position.Z, 0.9f, 1.1f);
        Assert.Equal(10f, cam.Transform.Position.Y, 2);
        // The camera follows by position alone; its rotation must equal the one taken before the
        // target moved.
        Assert.Equal(look, cam.Transform.Rotation);
    }
}
