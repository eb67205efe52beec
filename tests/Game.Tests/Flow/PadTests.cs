/*
 * Sends pad keys to the fixtures' hosts and checks that no pointer is needed for the race, the
 * settings, the win panel or the privacy dialog. What A does depends on the moment: it starts a
 * race from the menu, resumes a paused one, brings up the focus on a screen where nothing is
 * focused, and presses the focused element otherwise. That is why the tests look at
 * UIFocus.Focused between presses and why their order matters.
 */
using Corekit;
using Engine;
using Game.Autoplay;
using Game.Tests.Scene;

namespace Game.Tests.Flow;

/// <summary>A game pad alone plays: A starts, the D-pad fuses and splits, the screens' buttons are reached by focus.</summary>
public class PadTests
{
    [Fact]
    public void AStartsTheRaceFromTheMenuAndTheDpadStepsTheFormation()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.Host.RunUntil(() => f.OpenSpot() != null, 120);
        f.Host.Key(Key.GamepadA);
        Assert.True(CK.isGame, "A did not start the race");
        // The D-pad is played with Key.Up and Key.Down, because the pad's directions arrive as the
        // arrow keys.
        f.Host.Key(Key.Up);
        Assert.Equal(3, f.Player.currentStage);
        f.Host.Key(Key.Down);
        Assert.Equal(4, f.Player.currentStage);
        // In the race Start pauses instead of opening the settings, and A plays on.
        f.Host.Key(Key.GamepadStart);
        Assert.False(CanvasChecker.scr!.settings!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.Host.Key(Key.GamepadA);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.GamepadB)]
    [InlineData(Key.GamepadBack)]
    public void StartOpensTheSettingsTheFocusReachesTheSoundSwitchAndBClosesThem(Key close)
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.Host.RunUntil(() => f.OpenSpot() != null, 120);
        f.Host.Key(Key.GamepadStart);
        Assert.True(CanvasChecker.scr!.settings!.ActiveSelf, "Start did not open the settings");
        f.Host.Frames(30);

        // A with nothing focused only shows the focus; it presses nothing and starts no race.
        f.Host.Key(Key.GamepadA);
        Assert.NotNull(UIFocus.Focused);
        Assert.False(CK.isGame);
        // No focus order is assumed: up to six steps down, then up to six back up, each loop
        // stopping as soon as the sound switch has the focus.
        for (int i = 0; i < 6 && UIFocus.Focused?.Name != "Sound"; i++) f.Host.Key(Key.Down);
        for (int i = 0; i < 6 && UIFocus.Focused?.Name != "Sound"; i++) f.Host.Key(Key.Up);
        Assert.Equal("Sound", UIFocus.Focused?.Name);
        f.Host.Key(Key.GamepadA);
        // A press that was handled twice would leave the sound as it was.
        Assert.False(Values.soundOn);

        f.Host.Key(close);
        Assert.False(CanvasChecker.scr!.settings!.ActiveSelf);
        Assert.True(CanvasChecker.scr!.menu!.ActiveSelf);
        Assert.False(CK.isGame);
    }

    [Fact]
    public void TwoPressesOfAOnTheWinPanelLeadToTheNextLevel()
    {
        using var f = new RaceSceneFixture(seed: 3);
        var bot = new AutoplayBot();
        var first = Corekit.GameScript.scr!;
        f.RunBot(bot, () => first.currentVersion.winPanel is { ActiveInHierarchy: true }, 60 * 120);
        // RunBot has returned, so the bot no longer acts and only the two presses below can move
        // the panel on.
        f.Host.Frames(40);
        f.Host.Key(Key.GamepadA);
        Assert.NotNull(UIFocus.Focused);
        f.Host.Key(Key.GamepadA);
        f.Host.RunUntil(() => Corekit.GameScript.scr != null && Corekit.GameScript.scr != first, 300, "the panel's button was not pressed");
    }
}

public class PadDialogTests
{
    [Fact]
    public void ThePrivacyDialogIsAnsweredWithThePadAlone()
    {
        // Without the recording dialog the service is the DesktopAlertDialog that the cast below
        // requires.
        using var f = new Game.Tests.Shell.ShellFixture(recordingDialog: false);
        f.Start();
        f.Host.Frames(5);
        var dialog = (DesktopAlertDialog)PlatformServices.AlertDialog;
        Assert.Equal(1, dialog.OpenCount);
        f.Host.Key(Key.Right);
        Assert.NotNull(UIFocus.Focused);
        // The first Right only had to bring up a focus; up to three more look for the accepting
        // button, and none is sent if it is focused already.
        for (int i = 0; i < 3 && UIFocus.Focused!.Name != "ACCEPT"; i++) f.Host.Key(Key.Right);
        f.Host.Key(Key.GamepadA);
        Assert.Equal(0, dialog.OpenCount);
        Assert.True(Values.privacyPolicyAccepted);
    }
}
