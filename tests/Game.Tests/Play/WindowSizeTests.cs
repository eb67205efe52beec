/*
 * Runs the race scene in windows from very narrow to wide and checks that the player's visible
 * figures project inside the screen. Each case looks at the menu first, then lets the bot start
 * and play while the check is repeated.
 */
using Engine;
using Game.Autoplay;
using Game.Tests.Scene;
using Corekit;

namespace Game.Tests.Play;

/// <summary>The window can be any shape: the player's crowd stays whole on screen, in the menu and in the race.</summary>
public class WindowSizeTests
{
    [Theory]
    [InlineData(450, 800)]
    [InlineData(300, 900)]
    [InlineData(200, 1000)]
    [InlineData(180, 320)]
    [InlineData(800, 600)]
    public void EveryFigureOfThePlayersCrowdIsOnScreen(int width, int height)
    {
        using var f = new RaceSceneFixture(seed: 4, width: width, height: height);
        f.UntilReady();
        f.Host.Frames(5);
        AssertCrowdOnScreen(f, "in the menu");

        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600);
        // 1200 frames are twenty seconds, checked once a second. The bot is stepped by hand here
        // because the checks come between its frames.
        for (int frame = 1; frame <= 60 * 20; frame++)
        {
            bot.BeforeFrame();
            f.Host.Frame();
            if (frame % 60 == 0) AssertCrowdOnScreen(f, $"{frame} frames into the race");
        }
    }

    private static void AssertCrowdOnScreen(RaceSceneFixture f, string when)
    {
        var cam = Camera.Main!;
        // Only the sides get a margin, 2 percent of the width: 4 pixels in a window 200 wide.
        float margin = Input.ScreenWidth * 0.02f;
        foreach (var entry in f.Player.stickmans)
        {
            var figure = entry.stickman!;
            // Figures that are not active, such as those fused away, have no place on screen to
            // check.
            if (!figure.SceneObject.ActiveInHierarchy) continue;
            var p = cam.WorldToScreenPoint(figure.Transform.Position);
            Assert.True(p.X > margin && p.X < Input.ScreenWidth - margin && p.Y > 0f && p.Y < Input.ScreenHeight,
                $"a figure is cut off at {Input.ScreenWidth}x{Input.ScreenHeight} {when}: screen point {p}");
        }
    }
}
