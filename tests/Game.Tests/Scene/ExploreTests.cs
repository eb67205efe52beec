/*
 * Plays 40 seconds of a race at 60 frames a second with no input after the starting tap, printing
 * the player's progress every 120 frames and then up to 60 log lines, without asserting anything.
 */
namespace Game.Tests.Scene;

public class ExploreTests
{
    [Fact]
    public void Explore()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.TapToStart();
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Host.Frame();
            if (i % 120 == 0)
            {
                var p = f.Player;
                Console.WriteLine($"t={i / 60f:F1} stage={p.currentStage} stop={p.stop} fol={p.roadFollower!.Transform.Position} fig7={p.stickmans[7].stickman!.Transform.Position} isGame={Corekit.CK.isGame}");
            }
        }
        foreach (var l in f.Host.LogLines.Take(60)) Console.WriteLine(l);
    }
}
