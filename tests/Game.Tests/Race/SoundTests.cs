/*
 * Checks which sounds the game asks for, and when, by reading the list of requests kept by a
 * recording audio platform. Some tests play through real races, with a bot or with scripted
 * slides; others call GameSound directly to check the fever loop, pausing and repeated requests.
 * The list is live and grows as frames run, so expected entries add up within a test unless it is
 * cleared.
 */
using Corekit;
using Engine;
using Engine.Testing;
using Game.Autoplay;
using Game.Tests.Race.Fixtures;
using Game.Tests.Scene;

namespace Game.Tests.Race;

/// <summary>The game asks for the right sound at each moment of a race, and for none with sound off.</summary>
public class SoundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWholeLevelAsksForItsSoundsInOrderAndNoneWithSoundOff(bool soundOn)
    {
        using var f = new RaceSceneFixture(seed: 3);
        Values.soundOn = soundOn;
        var bot = new AutoplayBot();
        // Kept to notice the next level: the run ends once a different, non-null script is in
        // place, or after 7200 frames, two minutes at 60 a second.
        var first = Corekit.GameScript.scr;
        // Through the win panel's button to the next level's first frames.
        f.RunBot(bot, () => Corekit.GameScript.scr != null && Corekit.GameScript.scr != first, 60 * 120);

        var heard = f.Platform.Audio.Requests;
        if (!soundOn)
        {
            Assert.Empty(heard);
            return;
        }
        // The bot fuses before the first gate, passes every gate perfectly, so fever burns the blocks.
        string[] story =
        [
            "play fuse", "play gate", "play gate", "play gate", "play fever", "loop fever-loop on", "play shatter",
            "loop fever-loop off", "play finish", "play win", "play button",
        ];
        AssertInOrder(story, heard);
        Assert.Equal(1, heard.Count(r => r == "play win"));
        Assert.DoesNotContain("play lose", heard);
        Assert.DoesNotContain("play held", heard);
    }

    /// <summary>
    /// Other requests may lie between the expected ones. The search resumes after each match, so
    /// three "play gate" entries need three separate requests. For a, b in the list a, x, b the
    /// matches are at 0 and 2.
    /// </summary>
    private static void AssertInOrder(string[] expected, List<string> actual)
    {
        int at = 0;
        foreach (var e in expected)
        {
            int found = actual.IndexOf(e, at);
            Assert.True(found >= 0, $"'{e}' missing after position {at} in: {string.Join(", ", actual)}");
            at = found + 1;
        }
    }

    [Fact]
    public void AHeldCrowdIsHeardOnceAndTheFormationStepsEachTheirOwn()
    {
        using var f = RaceFixture.Racing(0, "1");
        var heard = f.Platform.Audio.Requests;
        f.RunToGate(f.Player, 0);
        // A full second of being held must not repeat the sound, so one entry is expected.
        f.Host.Frames(60);
        Assert.True(f.Player.stop);
        Assert.Equal(["play held"], heard);

        f.Slide(1, upward: true);
        f.Slide(1, upward: false);
        f.FuseTo(1);
        f.RunUntilGateDone(f.Player, 0);
        // The slide up gives the first fuse, the slide down the split, and FuseTo(1) the three
        // fuses that follow, one per step.
        Assert.Equal(["play held", "play fuse", "play split", "play fuse", "play fuse", "play fuse", "play gate"], heard);
    }

    /// <summary>
    /// Whether the loop is wanted is remembered apart from whether it is sounding. That is why
    /// switching sound on again restarts it without a new call, the shatter asked for in between
    /// leaves no entry, and the second switch-off of the loop adds nothing.
    /// </summary>
    [Fact]
    public void SwitchingSoundOffSilencesTheFeverAtOnceOnBringsItBackAndAPauseHoldsIt()
    {
        using var host = new TestHost();
        var audio = PlatformServices.UseRecording().Audio;
        GameSound.SetFeverLoop(true);
        Values.soundOn = false;
        GameSound.SoundSwitched();
        GameSound.Play(GameSound.Shatter);
        Values.soundOn = true;
        GameSound.SoundSwitched();
        GameSound.SetFeverLoop(false);
        GameSound.SetFeverLoop(false);
        Assert.Equal(["loop fever-loop on", "stop all", "loop fever-loop on", "loop fever-loop off"], audio.Requests);

        // A paused race holds the loop, and only a loop that is still wanted comes back.
        audio.Requests.Clear();
        GameSound.SetFeverLoop(true);
        GameSound.SetPaused(true);
        GameSound.SetPaused(false);
        GameSound.SetPaused(true);
        // The pause has already stopped the loop, so ending the fever here adds no request, and
        // the resume below finds nothing to bring back.
        GameSound.SetFeverLoop(false);
        GameSound.SetPaused(false);
        Assert.Equal(["loop fever-loop on", "loop fever-loop off", "loop fever-loop on", "loop fever-loop off"], audio.Requests);
    }

    [Fact]
    public void TheSettingsSoundSwitchSilencesAtOnceAndItsPressIsHeardOnlyWhenItTurnsSoundOn()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.Host.RunUntil(() => f.OpenSpot() != null, 120);
        Assert.True(Game.Scenes.DesktopKeys.OpenSettings());
        f.Host.Frames(30);
        var heard = f.Platform.Audio.Requests;
        // A running loop makes the effect of the switch visible in the list, as "stop all" and as
        // the loop's return.
        GameSound.SetFeverLoop(true);
        // The switch pressed as a tap would: its own action first, then the press sound.
        Assert.NotNull(UIFocus.FocusFirst());
        Assert.True(UIFocus.Submit());
        Assert.False(Values.soundOn);
        Assert.True(UIFocus.Submit());
        Assert.True(Values.soundOn);
        // The first press turns sound off before its own press sound is asked for, so none is
        // heard; the second turns it on first, so the button sound comes last.
        Assert.Equal(["loop fever-loop on", "stop all", "loop fever-loop on", "play button"], heard);
    }

    /// <summary>
    /// The limit holds per sound and per frame: the second shatter is dropped, the gate in the same
    /// frame still plays, and after a frame has passed shatter is heard again.
    /// </summary>
    [Fact]
    public void ASoundAskedTwiceInOneFrameIsPlayedOnce()
    {
        using var host = new TestHost();
        var audio = PlatformServices.UseRecording().Audio;
        GameSound.Play(GameSound.Shatter);
        GameSound.Play(GameSound.Shatter);
        GameSound.Play(GameSound.Gate);
        host.Frame();
        GameSound.Play(GameSound.Shatter);
        Assert.Equal(["play shatter", "play gate", "play shatter"], audio.Requests);
    }
}
