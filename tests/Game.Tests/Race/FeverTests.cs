/*
 * Checks the fever mode of RoadScript: three perfect passes set it off, the crowd becomes one
 * burning figure, and after five seconds it ends with the crowd still fused. Each string given to
 * RaceFixture.Racing describes one gate by the figure counts it accepts, "-" accepting none, and a
 * pass is perfect when the crowd has the lowest count accepted. The tests run the race until a
 * gate is done or feverMode changes, then read the player's counters, layers, agent type, haptics
 * and log.
 */
using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class FeverTests
{

    [Fact]
    public void ThirdPerfectPassSetsOffFeverEvenWithImperfectPassesBetween()
    {
        // Perfect, imperfect (lowest is three), perfect, imperfect, perfect.
        using var f = RaceFixture.Racing(0, "4", "34", "4", "34", "4");
        var road = f.Player;
        f.RunUntilGateDone(road, 3, 4000);
        // Gates are counted from 0. Gates 0 and 2 were perfect and make 2; the "34" gates, passed
        // with four figures, neither add to the count nor reset it.
        Assert.Equal(2, road.fever);
        Assert.False(road.feverMode);

        f.RunUntilGateDone(road, 4, 2000);
        Assert.True(road.feverMode);
        // The count starts over as soon as fever begins, while the crowd drops from stage 4 to 1
        // in one go.
        Assert.Equal(0, road.fever);
        Assert.Equal(1, road.currentStage);
        Assert.Equal(1, f.LogCount("Fever an"));
        Assert.Equal(1, f.Haptics(HapticPattern.MediumImpact));
        Assert.Equal("FEVER!", SpeedText.scr!.text!.Value);
        var hero = road.stickmans[0].stickman!;
        Assert.Equal(NavAgentTypes.IdOf("Fever"), hero.Agent!.AgentTypeId);
        Assert.Equal(12, hero.objFeverCollider!.Layer);
        Assert.True(hero.psFire!.IsPlaying);
        Assert.Equal([0], RaceFixture.ShownEntries(road));
    }

    [Fact]
    public void FeverLastsFiveSecondsThenTheCrowdStaysFused()
    {
        // The three "4" gates set off the fever. The rest accept any count from one to four, so
        // the fused crowd is not held up later.
        using var f = RaceFixture.Racing(0, "4", "4", "4", "1234", "1234", "1234", "1234");
        var road = f.Player;
        f.Host.RunUntil(() => road.feverMode, 4000);
        // Remembers how long the log is, so that only lines written from here on are counted.
        int start = f.Host.LogSink.Lines.Count();

        // Steering is off while it burns.
        f.Slide(3, upward: false);
        Assert.Equal(1, road.currentStage);

        f.Host.Seconds(4.8f);
        Assert.True(road.feverMode);
        // After 4.8 seconds, thirty more frames give half a second, so the end must fall between
        // 4.8 and 5.3.
        f.Host.RunUntil(() => !road.feverMode, 30);
        Assert.Equal(1, f.Host.LogSink.Lines.Skip(start).Count(l => l == "Fever aus"));
        var hero = road.stickmans[0].stickman!;
        Assert.Equal(NavAgentTypes.IdOf("1"), hero.Agent!.AgentTypeId);
        Assert.Equal(11, hero.objFeverCollider!.Layer);
        Assert.False(hero.psFire!.IsPlaying);
        Assert.Equal(0f, road.time);
        Assert.Equal(1, road.currentStage);

        // Steering works again, and the step leads from 1 to 2: the crowd does not spring back to
        // its old size.
        f.Slide(1, upward: false);
        Assert.Equal(2, road.currentStage);
    }

    [Fact]
    public void AFingerHeldThroughTheEndOfFeverStepsOnlyWhenItMovesAgain()
    {
        using var f = RaceFixture.Racing(0, "4", "4", "4", "1234", "1234", "1234", "1234");
        var road = f.Player;
        // A press low on the screen before the fever, then the finger goes down high up while it burns.
        f.Host.Tap(new System.Numerics.Vector2(360, 1000));
        f.Host.RunUntil(() => road.feverMode, 4000);
        f.Host.Press(new System.Numerics.Vector2(360, 400));
        f.Host.RunUntil(() => !road.feverMode, 400);
        f.Host.Frames(5);
        // The earlier tap was at y 1000 and the finger now rests at 400. Measured from that tap it
        // would have travelled 600 and caused a step, so the old point must not serve as the
        // reference.
        Assert.Equal(1, road.currentStage);

        // Lowering y by slightly more than sensitivityValue is one downward step, which splits
        // stage 1 into 2.
        f.Host.MovePointer(new System.Numerics.Vector2(360, 400 - road.sensitivityValue - 2f));
        f.Host.Frame();
        Assert.Equal(2, road.currentStage);
        f.Host.Release();
    }

    [Fact]
    public void AGateEnteredInFeverCompletesWhenTheFeverRunsOutInsideIt()
    {
        using var f = RaceFixture.Racing(0, "4", "4", "4", "1234", "1234", "1234", "1234");
        var road = f.Player;
        f.Host.RunUntil(() => road.feverMode, 4000);
        var gate = RaceFixture.GateOf(road, 3);
        f.Host.RunUntil(() => !gate.Enabled, 3000, "the burning figure never reached gate 3");
        // Slow the crowd so it stays inside while the fever ends and the formation changes there.
        road.speedDefault = 0.2f;
        road.feverSpeed = 0f;
        // Moves the fever clock to its limit, so the next frame ends the fever while the figure is
        // still inside the gate.
        road.time = road.feverTime;
        f.Host.Frame();
        Assert.False(road.feverMode);
        road.Up(true);
        f.Host.Frames(2);
        road.Up(false);
        f.Host.Frames(2);
        Assert.Equal([0], RaceFixture.ShownEntries(road));

        // Back to a normal pace, or the crowd would hardly get out of the gate within the 600
        // frames.
        road.speedDefault = 5.75f;
        f.Host.RunUntil(() => gate.collider is { Enabled: false }, 600, "the pass never completed");
        Assert.False(road.stop);
        // One figure is the lowest count a "1234" gate accepts, yet a pass begun in fever adds
        // nothing towards the next one.
        Assert.Equal(0, road.fever);
    }

    [Fact]
    public void FeverFromTwoFiguresTakesOneFuseStep()
    {
        using var f = RaceFixture.Racing(0, "2", "2", "2");
        var road = f.Player;
        f.FuseTo(2);
        f.RunUntilGateDone(road, 1, 3000);
        // Taken after the second gate, so the haptics of FuseTo and the earlier gates are left
        // out.
        int light = f.Haptics(HapticPattern.LightImpact);
        f.RunUntilGateDone(road, 2, 3000);
        Assert.True(road.feverMode);
        // One light haptic for the gate's exit, one for the single fuse step.
        Assert.Equal(light + 2, f.Haptics(HapticPattern.LightImpact));
        // The first two popups come from fusing 4 to 3 and 3 to 2; the last step to 1 shows only
        // the fever's own text.
        Assert.Equal(["X2 FASTER!", "X3 FASTER!", "FEVER!"], RaceFixture.Recorder.Popups);
    }

    [Fact]
    public void GatesDoNotJudgeACrowdInFever()
    {
        using var f = RaceFixture.Racing(0, "4", "4", "4", "-", "-", "-", "-");
        var road = f.Player;
        f.Host.RunUntil(() => road.feverMode, 4000);
        // A gate that accepts nothing lets the burning figure through, and the pass is never perfect.
        f.RunUntilGateDone(road, 3, 600);
        Assert.True(road.feverMode);
        Assert.False(road.stop);
        Assert.Equal(0, road.fever);
    }

    [Fact]
    public void ComputersNeverBurn()
    {
        using var f = RaceFixture.Racing(1, "4", "4", "4", "4");
        var com = f.Computer();
        com.difficulty = RoadScript.Difficulty.easy;
        // The same kind of gates puts the player into fever after the third pass; for a computer
        // not even the count may rise.
        f.RunUntilGateDone(com, 3, 4000);
        Assert.False(com.feverMode);
        Assert.Equal(0, com.fever);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("Fever", true)]
    [InlineData("Sprint", false)]
    [InlineData("", false)]
    public void AgentTypesAreFoundByName(string name, bool known)
    {
        using var f = new RaceFixture(0);
        int id = f.Player.GetAgenTypeIDByName(name);
        Assert.Equal(known ? NavAgentTypes.IdOf(name) : -1, id);
        // Equality alone would also hold if both lookups failed in the same way, so a known name
        // must give a positive id.
        if (known) Assert.True(id > 0);
    }
}
