/*
 * Tests CK, the static entry point through which the game reaches its screen controller, stage
 * indicator, fade, save and haptics. Most calls are passed on to a receiver that has registered
 * itself in ShellLinks or Fade.scr, so the tests put a recording probe or a fade into a scene and
 * look at what arrives. Without a living receiver a call must warn and leave the state alone. The
 * rest checks the camera scale, the level counter and which platforms give haptic feedback.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Tests.Shell;

public class FacadeTests
{
    /// <summary>Stands in for the in-game screen controller and the stage indicator; records what it is asked.</summary>
    sealed class ScreenProbe : Behaviour, IGameScreen, IStageIndicator
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Registers on creation, so building the object is enough to connect it; no test has to
        /// set the links.
        /// </summary>
        protected override void OnCreate()
        {
            ShellLinks.gameScreen = this;
            ShellLinks.stageIndicator = this;
        }
        /// <summary>
        /// The probe notes the flags as they stand during the call, which lets a test see whether
        /// CK changes them before or after passing the call on.
        /// </summary>
        public void StartGame() => Calls.Add($"start isGame={CK.isGame}");
        public void End(float delay) => Calls.Add($"end {delay} isGame={CK.isGame} completed={Values.levelCompleted}");
        public void Stages(int stagesCount) => Calls.Add($"stages {stagesCount}");
        public void ActivateNextStage() => Calls.Add("next stage");
    }

    static ScreenProbe AddProbe(ShellFixture f) => f.Host.Build(() => new SceneObject("Probe").AddComponent<ScreenProbe>());

    static Fade AddFade(ShellFixture f) => f.Host.Build(() => ShellUi.SceneFade(Color.Black));

    [Fact]
    public void StartAndEndForwardAndSetTheRaceFlag()
    {
        using var f = new ShellFixture();
        var probe = AddProbe(f);
        CK.StartGame();
        Assert.True(CK.IsGame());
        CK.End(true, 1f);
        Assert.False(CK.isGame);
        Assert.True(Values.levelCompleted);
        CK.Stages(3);
        CK.ActivateNextStage();
        // The order differs between the two: StartGame calls the screen first and sets isGame
        // afterwards, while End has already cleared isGame and stored the result when the screen
        // hears of it.
        Assert.Equal(["start isGame=False", "end 1 isGame=False completed=True", "stages 3", "next stage"], probe.Calls);
        Assert.Equal(1, f.Count("Sendet normalerweise Event, aber nicht hier"));
    }

    /// <summary>
    /// Each key is the name the warning must begin with, as in "CK.SetFill: no ", so it has to
    /// match the CK method exactly.
    /// </summary>
    public static TheoryData<string, Action> Forwards() => new()
    {
        { "StartGame", CK.StartGame },
        { "End", () => CK.End(true, 1f) },
        { "Stages", () => CK.Stages(3) },
        { "ActivateNextStage", CK.ActivateNextStage },
        { "SetFill", () => CK.SetFill(0.5f) },
        { "LoadScene", () => CK.LoadScene(-1) },
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void ForwardWithoutItsReceiverWarnsAndDoesNothing(string operation, Action call)
    {
        using var f = new ShellFixture();
        // Starts as true so that an End which did half its work without a receiver would be
        // noticed by the cleared flag.
        CK.isGame = true;
        call();
        Assert.True(CK.isGame);
        Assert.Null(Values.levelCompleted);
        Assert.Equal(0f, Values.fillBar);
        Assert.Equal(0, LoadScript.maxOperation);
        var warning = Assert.Single(f.Host.LogSink.Messages, m => m.Severity == LogLevel.Warning);
        Assert.StartsWith($"CK.{operation}: no ", warning.Text);
    }

    [Fact]
    public void ReceiverOfAnUnloadedSceneCountsAsMissing()
    {
        using var f = new ShellFixture();
        f.Host.Register(7, "probe", () => new SceneObject("Probe").AddComponent<ScreenProbe>());
        f.Host.LoadScene(7);
        // Leaving scene 7 destroys the probe, though nothing here clears its link. The link must
        // then be treated as empty.
        f.Host.LoadScene(0);
        f.Host.Frame();
        Assert.Equal(1, f.Platform.Dialog.OpenCount);
        CK.StartGame();
        Assert.False(CK.isGame);
    }

    [Fact]
    public void LoadSceneWithoutActionReloadsAfterTheFade()
    {
        using var f = new ShellFixture();
        f.Host.Register(7, "faded", () => ShellUi.SceneFade(Color.Black));
        f.Host.LoadScene(7);
        var before = Fade.scr;
        f.Host.Seconds(0.5f);
        int loads = 0;
        // Subscribed after scene 7 was loaded, so the counter sees just the reload.
        SceneManager.SceneLoaded += _ => loads++;
        CK.LoadScene(-1);
        // The load waits for the fade-out: after 10 frames it has not happened, after 20 it has.
        f.Host.Frames(10);
        Assert.Equal(0, loads);
        f.Host.Frames(10);
        Assert.Equal(1, loads);
        Assert.Equal(7, f.Scene);
        // The scene number is 7 both times, so a new Fade object is the proof that the scene was
        // rebuilt.
        Assert.NotSame(before, Fade.scr);
    }

    [Fact]
    public void LoadSceneWithActionOnlyRunsTheAction()
    {
        using var f = new ShellFixture();
        f.Host.Register(7, "faded", () => ShellUi.SceneFade(Color.Black));
        f.Host.LoadScene(7);
        f.Host.Seconds(0.5f);
        int loads = 0, stale = 0, ran = 0;
        SceneManager.SceneLoaded += _ => loads++;
        // Stands for a listener left from earlier. LoadScene has to drop it before queueing its
        // own action, so it never runs.
        Fade.scr!.fadeEvent.AddListener(() => stale++);
        CK.LoadScene(0, () => ran++);
        f.Host.Seconds(1f);
        Assert.Equal((0, 0, 1), (loads, stale, ran));

        // A later fade-out runs only what was queued after the previous one.
        CK.LoadScene(-1, () => ran += 10);
        f.Host.Seconds(1f);
        // The first action added 1 and the second 10. Had the first stayed queued, the sum would
        // be 12.
        Assert.Equal(11, ran);
    }

    /// <summary>
    /// The scale is the screen's height-to-width ratio over that of 1080 x 1920, but not below 1.
    /// For 720 x 1600 that is 2.222 / 1.778 = 1.25; for 1536 x 2048 it would be 0.75 and is held at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 1.21875f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(720, 1600, 1.25f)]
    public void CameraScaleOfScreens(int width, int height, float expected)
    {
        using var f = new ShellFixture();
        f.Host.Screen(width, height);
        f.Host.Frame();
        Assert.Equal(expected, CK.CameraScale(), 5);
    }

    [Fact]
    public void LevelTextAndAddLevel()
    {
        using var f = new ShellFixture();
        Assert.Equal("LEVEL 0", CK.GetLevelText());
        CK.AddLevel();
        CK.AddLevel();
        Assert.Equal(2, CK.GetLevel());
        Assert.Equal("LEVEL 2", CK.GetLevelText());
        // Read from the file, which shows that AddLevel saves by itself.
        Assert.Equal(2, f.ReadSave().currentLevel);
    }

    /// <summary>
    /// In these rows Android counts as available without a reported device, the iPhone not even
    /// with one, and the desktop depends on it. Availability ignores the player's switch, which
    /// decides what is played. LightImpact stands ahead of the MediumImpact the test asks for.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, false, true, new[] { HapticPattern.LightImpact, HapticPattern.MediumImpact })]
    [InlineData(RuntimePlatform.Android, false, false, true, new HapticPattern[0])]
    [InlineData(RuntimePlatform.IPhone, true, true, false, new HapticPattern[0])]
    [InlineData(RuntimePlatform.Desktop, true, false, false, new HapticPattern[0])]
    // A desktop with a game pad rumbles it.
    [InlineData(RuntimePlatform.Desktop, true, true, true, new[] { HapticPattern.LightImpact, HapticPattern.MediumImpact })]
    [InlineData(RuntimePlatform.Desktop, false, true, true, new HapticPattern[0])]
    public void HapticsByPlatformAndSwitch(RuntimePlatform platform, bool hapticOn, bool device, bool available, HapticPattern[] played)
    {
        using var f = new ShellFixture(platform);
        f.Platform.Haptics.HasDevice = device;
        // Written before Start, so that the shell comes up with the haptic switch the row asks
        // for.
        f.WriteSave(accepted: true, level: 0, haptic: hapticOn);
        f.Start();
        CK.PlayHaptic(HapticPattern.MediumImpact);
        Assert.Equal(available, Values.hapticAvailable);
        Assert.Equal(played, f.Platform.Haptics.Played);
        Assert.DoesNotContain(f.Platform.Journal.Calls, c => c.Contains("fallback=True") || c.Contains("rumble=True"));
    }
}
