using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class StickmanTests
{
    [Fact]
    public void IdleOnAHiddenFigureChangesNothing()
    {
        using var f = new RaceFixture(0);
        f.Ready();
        var fig = f.Player.stickmans[2].stickman!; // a hidden figure of stage 2
        fig.runParticle!.Play();
        fig.speedParticle!.Play();
        fig.animator!.Play("Run");
        fig.AnimationRun(false);
        Assert.True(fig.runParticle.IsPlaying);
        Assert.True(fig.speedParticle.IsPlaying);
        Assert.True(fig.animator.IsInState("Run"));
    }

    [Fact]
    public void RunAndIdleSwitchStateAndEffects()
    {
        using var f = new RaceFixture(0);
        f.Ready();
        var withLines = f.Player.stickmans[8].stickman!;
        var without = f.Player.stickmans[7].stickman!;
        Assert.Null(without.speedParticle);
        foreach (var fig in new[] { withLines, without })
        {
            fig.AnimationRun(true);
            Assert.True(fig.animator!.IsInState("Run"));
            Assert.True(fig.runParticle!.IsPlaying);
            if (fig.speedParticle != null) Assert.True(fig.speedParticle.IsPlaying);
            fig.AnimationRun(false);
            Assert.True(fig.animator.IsInState("Idle"));
            Assert.False(fig.runParticle.IsPlaying);
            Assert.False(fig.speedParticle?.IsPlaying ?? false);
        }
    }

    [Fact]
    public void DancesAreDrawnFromFive()
    {
        using var f = new RaceFixture(0);
        var fig = f.Player.stickmans[9].stickman!;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            fig.Dance();
            Assert.True(fig.animator!.IsInState("Dance"));
            seen.Add(fig.animator.GetInteger("dance"));
        }
        Assert.Equal([0, 1, 2, 3, 4], seen.Order());
    }

    [Fact]
    public void NoJumpWithoutAStepToJump()
    {
        using var f = new RaceFixture(0);
        f.Ready();
        f.Start();
        var fig = f.Player.stickmans[10].stickman!;
        for (int i = 0; i < 600; i++)
        {
            f.Host.Frame();
            Assert.Equal(fig.Agent!.IsOnOffMeshLink && fig.Jumping, fig.animator!.GetBool("jump") && fig.Jumping);
            if (!fig.Agent.IsOnOffMeshLink) Assert.False(fig.animator.GetBool("jump"));
        }
    }
}
