/*
 * Drives a figure's run, idle, dance and jump calls and checks the animator state, the jump flag
 * and the two particle effects that go with them. Four tests borrow figures from a race fixture by
 * their index in the player's crowd. The last builds its own two-level road with one agent, so
 * that the way to the goal must cross a link.
 */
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
        // The effects and the Run state are set by hand, so an idle call that did act would show
        // up as a stopped effect or a changed state.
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
        // Pins down that figure 7 has no speedParticle, so the loop below also takes AnimationRun
        // through its null case.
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
        // Order sorts the set, so a dance that never came up and a number outside 0 to 4 both fail
        // here.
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
            // While Jumping is false both sides are false; only a jumping figure must have its
            // flag match the link. The next line covers the frames off a link, whatever Jumping
            // says.
            Assert.Equal(fig.Agent!.IsOnOffMeshLink && fig.Jumping, fig.animator!.GetBool("jump") && fig.Jumping);
            if (!fig.Agent.IsOnOffMeshLink) Assert.False(fig.animator.GetBool("jump"));
        }
    }

    [Fact]
    public void AFigurePlaysItsJumpWhereItCrossesALink()
    {
        using var host = new Engine.Testing.TestHost();
        // Two stretches of road five units apart in height, with nothing walkable between them.
        var road = new Engine.SceneObject("road");
        foreach (var (z0, z1, top) in new[] { (0f, 20f, 0f), (20f, 40f, 5f) })
        {
            var o = new Engine.SceneObject("stretch", road.Transform);
            // The box is one unit thick, so a centre half a unit below top puts its upper face at
            // top: the second stretch is centred at (0, 4.5, 30) and walkable at height 5.
            o.Transform.Position = new System.Numerics.Vector3(0f, top - 0.5f, (z0 + z1) * 0.5f);
            o.AddComponent<Engine.MeshRenderer>().Mesh = Engine.MeshBuilder.Box(new System.Numerics.Vector3(6f, 1f, z1 - z0));
        }
        road.AddComponent<Engine.NavSurface>().BuildNavMesh();
        var figObj = new Engine.SceneObject("figure");
        figObj.Transform.Position = new System.Numerics.Vector3(0f, 0f, 5f);
        var agent = figObj.AddComponent<Engine.NavAgent>();
        agent.Speed = 5f;
        var fig = figObj.AddComponent<StickmanScript>();
        var animator = Engine.StickFigureRig.Build(figObj, new Engine.Material("body")).Animator!;
        fig.animator = animator;
        host.Frame();
        agent.Destination = new System.Numerics.Vector3(0f, 5f, 35f);

        int jumping = 0, onLink = 0;
        for (int i = 0; i < 600 && figObj.Transform.Position.Z < 34f; i++)
        {
            host.Frame();
            // The flag is expected only on a link and within two units of its end, so the
            // comparison below also catches a jump that starts early or stays on after landing.
            bool nearEnd = agent.IsOnOffMeshLink
                && System.Numerics.Vector3.Distance(figObj.Transform.Position, agent.CurrentOffMeshLinkData.EndPos) < 2f;
            Assert.Equal(nearEnd, animator.GetBool("jump"));
            if (agent.IsOnOffMeshLink) onLink++;
            if (animator.GetBool("jump")) jumping++;
        }
        // Had the agent never used a link, both sides above would be false in each frame and the
        // loop would prove nothing.
        Assert.True(onLink > 0, "the figure never crossed the step on a link");
        Assert.True(jumping > 0, "the figure crossed the link without its jump");
        Assert.Equal(5f, figObj.Transform.Position.Y, 1);
    }
}
