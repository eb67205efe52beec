/*
 * Runs races to the finish and checks what the end changes, along with the finish wall, the
 * breakable blocks and the progress line. RaceFixture.Racing builds, readies and starts a level
 * whose gates accept every stage past the test's list, so the crowd gets through without input.
 * RunUntil then steps frames until a state flips, and the checks read that state and the fixture's
 * records of log lines, haptics and screen calls.
 */
using System.Numerics;
using Corekit;
using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class FinishTests
{

    [Fact]
    public void PlayersFinishEndsTheLevelOnceAndTheCrowdDances()
    {
        using var f = RaceFixture.Racing(1);
        f.Computer().speedDefault = 3f; // well behind
        var road = f.Player;
        // A road's AI flag turning false marks its finish; 5000 caps the frames.
        f.Host.RunUntil(() => !road.AI, 5000);
        // The extra frames would let a repeated end show up in the counts below.
        f.Host.Frames(60);
        Assert.Equal(1, f.LogCount("Ende"));
        Assert.Equal([1f], f.Screen.Ends);
        Assert.False(CK.isGame);
        Assert.True(Values.levelCompleted);
        Assert.True(road.stop);
        Assert.False(road.roadFollower!.Follow);
        Assert.All(road.stickmans, e => Assert.True(e.stickman!.animator!.IsInState("Dance")));
        Assert.All(road.stickmans, e => Assert.InRange(e.stickman!.animator!.GetInteger("dance"), 0, 4));
        Assert.True(f.LogCount("Fever aus") >= 1);
        // The race flag stops every road's update, the computer's too.
        var com = f.Computer().currentPos;
        f.Host.Frames(30);
        Assert.Equal(com, f.Computer().currentPos);
    }

    /// <summary>
    /// Each finishing road logs "Ende", but only the player's finish reaches the screen and ends
    /// the game, so the counts go 1 and 0, then 2 and 1.
    /// </summary>
    [Fact]
    public void ComputerFinishingFirstLeavesThePlayerRacing()
    {
        using var f = RaceFixture.Racing(1);
        var com = f.Computer();
        com.speedDefault = 12f;
        f.Host.RunUntil(() => !com.AI, 5000);
        Assert.Equal(1, f.LogCount("Ende"));
        Assert.Empty(f.Screen.Ends);
        Assert.True(CK.isGame);
        Assert.True(f.Player.AI);
        Assert.All(com.stickmans, e => Assert.True(e.stickman!.animator!.IsInState("Dance")));

        f.Host.RunUntil(() => !f.Player.AI, 5000);
        Assert.Equal(2, f.LogCount("Ende"));
        Assert.Equal([1f], f.Screen.Ends);
    }

    [Fact]
    public void FinishWallBurstsOnTheFirstFigure()
    {
        using var f = RaceFixture.Racing(0);
        var wall = RaceFixture.All<EndLineBlocks>().Single();
        Assert.Equal(wall.GetComponentsInChildrenList<Rigidbody>().Count, wall.bodies.Count);
        Assert.NotEmpty(wall.bodies);
        // The wall sets one when it bursts; before that its bodies are not checked for gravity or
        // constraints.
        f.Host.RunUntil(() => wall.one, 5000);
        Assert.Equal(1, f.Haptics(HapticPattern.MediumImpact));
        Assert.All(wall.bodies, b =>
        {
            Assert.Equal(RigidbodyConstraints.None, b.Constraints);
            Assert.True(b.UseGravity);
        });
        f.Host.Frames(10);
        Assert.Contains(wall.bodies, b => b.Velocity.LengthSquared() > 0.01f);
        // Ten frames later the haptic count is still one, so figures arriving after the first add
        // none.
        Assert.Equal(1, f.Haptics(HapticPattern.MediumImpact));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BreakableBlocksShatterOnlyInFever(bool fever)
    {
        // Three perfect passes start fever after gate 2; the block stands after gate 3.
        using var f = RaceFixture.Racing(0, "4", "4", fever ? "4" : "34");
        var road = f.Player;
        var block = f.Block.Instantiate(new Vector3(road.Transform.Position.X, GameScript.midPoints[3].Y, 110f), Quaternion.Identity);
        var bruch = block.GetComponent<BruchScript>()!;
        // State 2 selects mat2, which the fixture fills with the set numbered 1, hence the block1
        // names; the four effects alternate between its two materials.
        bruch.state = 2;
        f.Host.Frame();
        Assert.Equal(4, bruch.ps.Count);
        Assert.Equal(["block1a", "block1b", "block1a", "block1b"], bruch.ps.Select(p => p.Material!.Name));

        // The block stands at z 110, so 112 puts the crowd past it in both cases. With "34" as
        // third gate, eight figures pass but not perfectly, which leaves fever off and the block
        // whole.
        f.Host.RunUntil(() => road.currentPos.Z > 112f, 4000);
        Assert.Equal(fever, road.feverMode);
        Assert.Equal(fever, !bruch.mr[0].Enabled);
        Assert.Equal(fever, !block.GetComponent<Collider>()!.Enabled);
        Assert.All(bruch.ps, p => Assert.Equal(fever, p.IsPlaying));
    }

    /// <summary>
    /// The marker runs from -120 to 120, so x is -120 + 240 * percent: 0.25 gives -60.
    /// </summary>
    public static TheoryData<double, float> LinePlaces => new() { { 0, -120f }, { 0.25, -60f }, { 1, 120f } };

    [Theory]
    [MemberData(nameof(LinePlaces))]
    public void ProgressLineFollowsTheRoads(double percent, float x)
    {
        using var f = new RaceFixture(2);
        f.Ready();
        // The fixture leaves the line's roads unset. The race is not started either, so the
        // computer's marker stays at -120.
        f.Line.rY = f.Player;
        f.Line.r1 = f.Computer(0);
        f.Line.r2 = f.Computer(1);
        f.Player.roadFollower!.SetPercent(percent);
        f.Host.Frame();
        Assert.Equal(new Vector3(x, 0, 0), f.Line.trYou!.LocalPosition);
        Assert.Equal(-120f, f.Line.tr1!.LocalPosition.X);
    }
}
