using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class GateTests
{

    public enum Inside { Nothing, FuseToOne, SplitThenFuseBack }

    [Theory]
    // gate accepts, stage on arrival, what the player does inside, held?, perfect?
    [InlineData("4", 4, Inside.Nothing, false, true)]
    [InlineData("34", 4, Inside.Nothing, false, false)]
    [InlineData("12", 1, Inside.Nothing, false, true)]
    [InlineData("1", 4, Inside.FuseToOne, true, false)]
    [InlineData("1", 1, Inside.SplitThenFuseBack, true, false)]
    public void GateJudgesThePass(string accepts, int arrival, Inside action, bool held, bool perfect)
    {
        using var f = RaceFixture.Racing(0, accepts);
        var road = f.Player;
        f.FuseTo(arrival);
        f.RunToGate(road, 0);
        bool wasHeld = false;
        if (action == Inside.FuseToOne)
        {
            f.Host.Frames(30);
            wasHeld = road.stop;
            f.FuseTo(1);
        }
        else if (action == Inside.SplitThenFuseBack)
        {
            f.Slide(1, upward: false);
            wasHeld = road.stop;
            f.Slide(1, upward: true);
        }
        var gate = RaceFixture.GateOf(road, 0);
        for (int i = 0; i < 600 && gate.Enabled; i++)
        {
            f.Host.Frame();
            wasHeld |= road.stop;
        }
        Assert.False(gate.Enabled);
        Assert.False(gate.collider!.Enabled);
        Assert.False(road.stop);
        Assert.Equal(held, wasHeld);
        Assert.Equal(perfect ? 1 : 0, road.fever);
        Assert.True(f.Haptics(HapticPattern.LightImpact) >= 1); // the pass itself is felt
    }

    [Fact]
    public void HeldCrowdWaitsAtTheEntryLineAndResumesFromThere()
    {
        using var f = RaceFixture.Racing(0, "1");
        var road = f.Player;
        f.RunToGate(road, 0);
        f.Host.Frames(60);
        Assert.True(road.stop);
        var gate = RaceFixture.GateOf(road, 0);
        Assert.Equal(road.Transform.Position.X, road.enterPosition.X);
        // held at the gate volume's front face, give or take a figure
        float front = gate.Transform.Position.Z - ((BoxCollider)gate.collider!).Size.Z * 0.5f;
        Assert.InRange(road.enterPosition.Z, front - 0.5f, gate.Transform.Position.Z);
        Assert.Equal(road.enterPercent, road.roadFollower!.Percent);
        Assert.False(road.roadFollower.Follow);
        foreach (int e in RaceFixture.ShownEntries(road))
        {
            var fig = road.stickmans[e].stickman!;
            Assert.Equal(road.enterPosition.Z, fig.Transform.Position.Z, 2);
            Assert.Equal(road.stickmans[e].cube!.Transform.Position.X, fig.Transform.Position.X, 2);
            Assert.True(fig.animator!.IsInState("Idle"));
        }

        f.FuseTo(1);
        f.RunUntilGateDone(road, 0);
        Assert.True(road.roadFollower.Percent > road.enterPercent);
        Assert.True(road.roadFollower.Percent < road.enterPercent + 0.05);
        Assert.Empty(RaceFixture.GateOf(road, 0).trigger);
    }

    [Fact]
    public void FiguresHiddenInsideAGateLeaveItsCount()
    {
        using var f = RaceFixture.Racing(0, "1");
        var road = f.Player;
        f.RunToGate(road, 0);
        f.Host.Frames(30);
        var gate = RaceFixture.GateOf(road, 0);
        Assert.True(gate.trigger.Count > 1);
        f.FuseTo(2);
        f.Host.Frames(2);
        Assert.All(gate.trigger, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.True(road.stop);
    }

    public static TheoryData<int> FramesAfterHalfTheCrowdLeft => new() { 0, 2, 4, 5, 6, 7, 8, 9, 10, 12 };

    [Theory]
    [MemberData(nameof(FramesAfterHalfTheCrowdLeft))]
    public void FusingAsTheCrowdLeavesAGateEndsThePass(int frames)
    {
        // The gate takes four and eight. Fused while its last figures are inside, the crowd may come out
        // already past the far side, with nobody left inside to leave.
        using var f = RaceFixture.Racing(0, "34");
        var road = f.Player;
        var gate = RaceFixture.GateOf(road, 0);
        f.RunToGate(road, 0);
        f.Host.RunUntil(() => gate.trigger.Count == 8, 300, "the whole crowd never stood in the gate");
        f.Host.RunUntil(() => gate.trigger.Count <= 4, 300, "the crowd never began to leave");
        f.Host.Frames(frames);
        road.Up(false);
        f.Host.Frames(30);
        Assert.False(gate.onTrigger);
        Assert.False(gate.Enabled);

        // Two figures are refused by that gate, which lies behind: the crowd runs on.
        road.Up(false);
        f.Host.Frames(30);
        Assert.False(road.stop);
        Assert.True(road.currentPos.Z > gate.Transform.Position.Z + 5f);
    }

    [Fact]
    public void GateAcceptingNothingHoldsEveryFormation()
    {
        using var f = RaceFixture.Racing(0, "-");
        var road = f.Player;
        f.RunToGate(road, 0);
        for (int stage = 3; stage >= 1; stage--)
        {
            f.FuseTo(stage);
            f.Host.Frames(20);
            Assert.True(road.stop);
        }
        Assert.True(RaceFixture.GateOf(road, 0).Enabled);
    }

    [Fact]
    public void MarkerAboveThePlayersGateShowsTickCrossOrFever()
    {
        using var f = RaceFixture.Racing(1, "1", "4", "4", "4", "4", "4");
        var gate = RaceFixture.GateOf(f.Player, 0);
        var mark = gate.tempHacken!.Transform;
        string Showing() => string.Concat(Enumerable.Range(0, 3).Where(i => mark.GetChild(i).SceneObject.ActiveSelf).Select(i => "TCF"[i]));
        Assert.Equal(gate.Transform.Position.Y + 5f, mark.Position.Y);

        f.Host.Frame();
        Assert.Equal("C", Showing()); // eight figures, the gate wants one
        f.FuseTo(1);
        Assert.Equal("T", Showing());
        f.Slide(1, upward: false);
        Assert.Equal("C", Showing());
        f.FuseTo(1);
        f.RunUntilGateDone(f.Player, 0);
        f.Slide(3, upward: false);
        Assert.Equal("T", Showing()); // frozen once the gate is done

        // During fever the later gates show the flame.
        var later = RaceFixture.GateOf(f.Player, 5);
        f.Host.RunUntil(() => f.Player.feverMode, 3000);
        f.Host.Frame();
        Assert.Equal("F", string.Concat(Enumerable.Range(0, 3).Where(i => later.tempHacken!.Transform.GetChild(i).SceneObject.ActiveSelf).Select(i => "TCF"[i])));

        Assert.All(f.Computer().obstacleOrder, o => Assert.Null(o.tempHacken));
    }

    [Fact]
    public void ComputerSweepsDownThenUpUntilItMeetsTheGate()
    {
        // Gate 0 wants four figures, gate 1 eight: from stage 3 the search still runs by fusing first.
        using var f = RaceFixture.Racing(1, "3", "4", "4");
        var com = f.Computer();
        com.difficulty = RoadScript.Difficulty.normal;
        f.RunUntilGateDone(com, 1, 4000);
        Assert.Equal([4, 3, 2, 1, 2, 3, 4], RaceFixture.Recorder.StagesOf(com));
        Assert.Equal(6, f.LogCount("2"));
        Assert.Equal(5, com.obstacleOrder.Count);
        Assert.False(com.check);
    }

    [Fact]
    public void ComputerAlreadyInShapeTakesNoStep()
    {
        using var f = RaceFixture.Racing(1, "4", "4");
        var com = f.Computer();
        com.difficulty = RoadScript.Difficulty.easy;
        f.Host.RunUntil(() => com.obstacleOrder.Count == 6, 2000);
        Assert.False(RaceFixture.GateOf(com, 0).onTrigger); // matched at the marker, before the gate
        Assert.Equal(0, f.LogCount("2"));
        Assert.Equal([4], RaceFixture.Recorder.StagesOf(com));
    }

    [Fact]
    public void DifficultComputerFusesStepByStepAfterEachGate()
    {
        using var f = RaceFixture.Racing(1, "4", "4");
        var com = f.Computer();
        com.difficulty = RoadScript.Difficulty.difficult;
        f.RunUntilGateDone(com, 0, 2000);
        Assert.Equal(3, com.currentStage); // the first fuse comes with the exit
        f.Host.RunUntil(() => com.currentStage == 1, 200);
        Assert.Equal(3, f.LogCount("1"));
        // The next marker wants eight figures again: it splits back up.
        f.RunUntilGateDone(com, 1, 2000);
        Assert.Equal([4, 3, 2, 1, 2, 3, 4], RaceFixture.Recorder.StagesOf(com).Take(7));
    }

    [Fact]
    public void ComputerHeldAtAGateAfterMatchingAnEarlierOneMatchesTheGateThatHoldsIt()
    {
        // Gate 0 wants one figure but also lets eight through; gate 1 takes eight only.
        using var f = RaceFixture.Racing(1, "14", "4", "1234");
        var com = f.Computer();
        com.difficulty = RoadScript.Difficulty.easy;
        // Its first marker is missed: the crowd passes gate 0 at eight, and gate 0 stays first in its order,
        // so the next marker sends it to one figure, which gate 1 refuses.
        var markers = com.GetComponentsInChildrenList<global::Race.Trigger>().OrderBy(m => m.Transform.Position.Z).ToList();
        markers[0].SceneObject.SetActive(false);
        f.RunUntilGateDone(com, 0, 3000);
        Assert.Equal(4, com.currentStage);
        f.RunToGate(com, 1, 3000);

        f.RunUntilGateDone(com, 1, 1200);
        Assert.Equal(4, com.currentStage);
        Assert.Equal(1, RaceFixture.Recorder.StagesOf(com).Count(s => s == 1));
    }

    [Fact]
    public void PlayersRoadNeverSearchesNorSpeedsUp()
    {
        using var f = RaceFixture.Racing(0, "4", "34", "1234");
        f.RunUntilGateDone(f.Player, 2, 3000);
        Assert.Equal(0, f.LogCount("1") + f.LogCount("2"));
        Assert.Equal([4], RaceFixture.Recorder.StagesOf(f.Player));
    }
}
