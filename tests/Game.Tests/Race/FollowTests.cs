/*
 * Checks how the crowd follows its road: the road follower carries the slots along the path at the
 * formation's speed, and each figure's agent chases its slot. The levels have no computer road and
 * their gates accept every stage, so nothing holds the crowd up. Ready must come before Start, and
 * most checks wait some frames for the motion to settle.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class FollowTests
{
    /// <summary>
    /// The speeds are those Formation.BaseSpeed gives for a default of 5.75 without fever; fewer
    /// figures run faster.
    /// </summary>
    [Theory]
    [InlineData(4, 4.4921875f)]
    [InlineData(3, 4.6319447f)]
    [InlineData(2, 5.03125f)]
    [InlineData(1, 7.1875f)]
    public void SlotsRunAtTheFormationsSpeed(int stage, float speed)
    {
        using var f = new RaceFixture(0);
        f.Ready();
        f.Start();
        f.FuseTo(stage);
        f.Host.Frames(120);
        var follower = f.Player.roadFollower!;
        Assert.Equal(speed, follower.FollowSpeed, 5);
        double before = follower.Percent;
        f.Host.Frames(60);
        // Sixty frames make one second, so the path length covered equals the speed, compared to
        // one decimal.
        float travelled = follower.Path!.CalculateLength(before, follower.Percent);
        Assert.Equal(speed, travelled, 1);
    }

    [Fact]
    public void FiguresKeepPaceAndCatchUpFasterWhenBehind()
    {
        using var f = new RaceFixture(0);
        f.Ready();
        f.Start();
        f.Host.Frames(120);
        var road = f.Player;
        // No slide has been made, so the crowd is still at stage 4.
        float b = Formation.BaseSpeed(road.speedDefault, 4, false, road.feverSpeed);
        var fig = road.stickmans[9].stickman!;
        var agent = fig.Agent!;
        // A figure behind its slot runs faster by a quarter of the way it has to make up (measured a step later).
        void FasterByAQuarter() => Assert.Equal(agent.RemainingDistance > 1f ? b + 0.25f * agent.RemainingDistance : b, agent.Speed, 0.1f);
        FasterByAQuarter();

        // Nine units behind, the expected speed is about 4.49 + 0.25 * 9 = 6.74. Up to one unit
        // behind, the figure keeps the base speed.
        fig.Transform.Position -= new Vector3(0, 0, 9f);
        f.Host.Frames(2);
        Assert.True(agent.RemainingDistance > 8f);
        FasterByAQuarter();
        Assert.InRange(fig.animator!.GetFloat("Flaut"), 1.4f, 1.7f);
        Assert.True(fig.animator.IsInState("Run"));
        f.Host.Frames(240);
        Assert.True(agent.RemainingDistance < 4f);
        FasterByAQuarter();

        // Running figures face where they go: forward along z here.
        Assert.True(fig.Transform.Forward.Z > 0.9f);
    }

    [Fact]
    public void FiguresStandingStillKeepTheirFacing()
    {
        using var f = new RaceFixture(0);
        f.Ready();
        var road = f.Player;
        var shown = RaceFixture.ShownEntries(road).Select(e => road.stickmans[e].stickman!).ToList();
        // A turn of 30 degrees differs from the running direction, so any turning would show.
        foreach (var fig in shown) fig.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        // In the first frame of the race no agent has moved yet: nothing to face.
        f.Start();
        f.Host.Frame();
        Assert.All(shown, fig => Assert.Equal(Vector3.Zero, fig.Agent!.Velocity));
        Assert.All(shown, fig => Assert.Equal(MathUtil.Euler(0f, 30f, 0f), fig.Transform.Rotation));
    }

    [Fact]
    public void HiddenFiguresRideAlongWithTheCrowd()
    {
        using var f = new RaceFixture(0);
        f.Ready();
        f.Start();
        f.FuseTo(1);
        f.Host.Frames(120);
        var road = f.Player;
        var shown = road.stickmans[0].stickman!.Transform.Position;
        // At stage 1 only entry 0 is shown; the hidden entries must share its position, because a
        // split makes figures appear where their parent stood.
        for (int e = 1; e < road.stickmans.Count; e++)
            Assert.True(Vector3.Distance(shown, road.stickmans[e].stickman!.Transform.Position) < 1e-4f);
    }
}
