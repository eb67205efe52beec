using System.Numerics;
using Corekit;
using Game.Tests.Scene;

namespace Game.Tests.Play;

/// <summary>A real tap holds the finger down for a few frames; the touch that starts the race is also the start of the first slide.</summary>
public class StartingTouchTests
{
    [Theory]
    [InlineData(0f, 4)]     // a plain tap, held a moment: no formation change
    [InlineData(150f, 3)]   // one step of travel up from the starting press fuses once
    [InlineData(250f, 2)]   // two steps fuse twice
    [InlineData(-150f, 4)]  // down from eight figures changes nothing
    public void TheStartingPressIsTheReferenceOfTheFirstSlide(float travelUp, int stage)
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.Host.RunUntil(() => f.OpenSpot() != null, 120);
        var start = f.OpenSpot()!.Value;

        f.Host.Press(start);
        f.Host.Frames(6);
        Assert.True(CK.isGame, "the press did not start the race");
        int steps = (int)MathF.Ceiling(MathF.Abs(travelUp) / 20f);
        for (int i = 1; i <= steps; i++)
        {
            f.Host.MovePointer(start + new Vector2(0f, travelUp * i / steps));
            f.Host.Frame();
        }
        f.Host.Frames(6);
        f.Host.Release();
        f.Host.Frame();

        Assert.Equal(stage, f.Player.currentStage);
    }
}
