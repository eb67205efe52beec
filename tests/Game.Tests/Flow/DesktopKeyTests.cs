/*
 * Checks the keyboard in a full race scene: the arrows step the player's formation, and Escape
 * toggles the settings over the menu but pauses a running race. Stage numbers run against the
 * arrows, as Up fuses from 4 to 3 and Down splits back to 4. Each test brings its own
 * RaceSceneFixture to the state it needs, with UntilReady for the menu and TapToStart for the
 * race.
 */
using Corekit;
using Engine;
using Game.Tests.Scene;

namespace Game.Tests.Flow;

public class DesktopKeyTests
{
    [Theory]
    [InlineData(Key.Up, 3, "X2 FASTER!")]
    [InlineData(Key.Down, 4, "")]
    public void ArrowKeysStepTheFormationLikeASlide(Key key, int stageAfter, string popup)
    {
        using var f = new RaceSceneFixture();
        Values.hapticAvailable = true;
        f.TapToStart();
        // A race starts at stage 4, where Down has nothing left to split. This case therefore goes
        // 4 to 3 first, and the Down under test goes 3 to 4.
        if (key == Key.Down)
        {
            f.Host.Key(Key.Up);
            Assert.Equal(3, f.Player.currentStage);
        }
        // Counted after the preparing Up, whose own haptic must not be part of the difference.
        int haptics = f.Platform.Haptics.Played.Count;
        var text = global::Race.SpeedText.scr!.text!;
        // Clears the "X2 FASTER!" that the preparing Up leaves behind, so an empty text afterwards
        // shows that splitting writes no popup.
        text.Value = "";
        f.Host.Key(key);
        Assert.Equal(stageAfter, f.Player.currentStage);
        Assert.Equal(haptics + 1, f.Platform.Haptics.Played.Count);
        Assert.Equal(HapticPattern.LightImpact, f.Platform.Haptics.Played[^1]);
        Assert.Equal(popup, text.Value);
    }

    [Fact]
    public void ArrowKeysDoNothingBeforeTheRaceOrInFeverMode()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.Host.Key(Key.Up);
        Assert.Equal(4, f.Player.currentStage);

        f.TapToStart();
        // The flag is set directly, which leaves the formation at 4; a step by either key would
        // therefore show.
        f.Player.feverMode = true;
        f.Host.Key(Key.Up);
        f.Host.Key(Key.Down);
        Assert.Equal(4, f.Player.currentStage);
    }

    [Fact]
    public void EscapeOpensAndClosesTheSettingsOverTheMenuOnly()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        var layers = CanvasChecker.scr!;
        f.Host.Key(Key.Escape);
        Assert.True(layers.settings!.ActiveSelf);
        Assert.False(layers.menu!.ActiveSelf);
        f.Host.Key(Key.Escape);
        Assert.False(layers.settings.ActiveSelf);
        Assert.True(layers.menu.ActiveSelf);

        f.TapToStart();
        f.Host.Key(Key.Escape);
        Assert.False(layers.settings.ActiveSelf);
        Assert.True(layers.game!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]   // Esc again
    [InlineData(false)]  // a tap
    public void EscapePausesTheRaceAndEscapeOrATapGoesOn(bool byKey)
    {
        using var f = new RaceSceneFixture();
        f.TapToStart();
        f.Host.Frames(30);
        var pause = Scene.RaceSceneFixture.FindAll<Game.Scenes.RacePause>().Single();
        var follower = f.Player.roadFollower!;

        // The finger is already down when Esc comes, and slides on while the note is up.
        var spot = f.OpenSpot()!.Value;
        f.Host.Press(spot);
        f.Host.Frame();
        f.Host.Key(Key.Escape);
        Assert.True(pause.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.note!.ActiveInHierarchy);
        // Taken once the pause is on, so the exact comparison below catches even the smallest
        // creep.
        double at = follower.Percent;
        // The pointer travels 300 up in ten moves, which in a running race is far enough to fuse
        // more than once.
        for (int i = 1; i <= 10; i++)
        {
            f.Host.MovePointer(spot + new System.Numerics.Vector2(0f, 30f * i));
            f.Host.Frames(6);
        }
        Assert.Equal(at, follower.Percent);
        Assert.Equal(4, f.Player.currentStage);
        // Nor do the arrow keys (or the pad's directions, which arrive as them) steer a paused race.
        f.Host.Key(Key.Up);
        f.Host.Key(Key.Down);
        f.Host.Key(Key.Up);
        // Up, Down, Up would end at 3 if the keys worked. A single pair would cancel out and prove
        // nothing.
        Assert.Equal(4, f.Player.currentStage);
        f.Host.Release();
        f.Host.Frame();
        // Lifting the finger that was down before the pause must not count as the tap that
        // resumes.
        Assert.True(pause.Paused);

        if (byKey) f.Host.Key(Key.Escape);
        else f.Host.Tap(spot);
        Assert.False(pause.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause.note.ActiveInHierarchy);
        Assert.True(CK.isGame);
        f.Host.Frames(30);
        Assert.True(follower.Percent > at, "the race did not go on");
    }
}
