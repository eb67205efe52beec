/*
 * Works the settings screen through taps at screen positions and compares three things after each:
 * the flags in Values, the colour and label of the switches, and the save file on disk. The nested
 * Screen owns the race scene and hides the waiting and searching. Its Open has to run before
 * Switch or a tap on a settings button, since those look for what is visible. Some tests also
 * change a flag or the version directly, to see when the screen catches up.
 */
using System.Numerics;
using Corekit;
using Engine;
using Button = Engine.Button;
using Game.Tests.Scene;

namespace Game.Tests.Screens;

/// <summary>The settings screen as a player meets it: open it from the menu, tap the switches, close it.</summary>
public class SettingsScreenTests
{
    // The switches' faces in the palette of the version in use.
    private static Color Green => Resources.GetColors(UIColors.green)[2];
    /// <summary>
    /// Both colours are looked up at each use and not stored, so they follow the version the
    /// running test has set.
    /// </summary>
    private static Color Red => Resources.GetColors(UIColors.red)[2];

    private static Color Face(ButtonScript b) => b.button.front[0]!.GetComponent<Image>()!.Color;

    private sealed class Screen : IDisposable
    {
        public RaceSceneFixture F { get; }

        /// <summary>
        /// The version is set in setUp, before the scene is built. The constructor returns once the
        /// screen is uncovered, or fails after 120 frames, so tests can tap at once.
        /// </summary>
        public Screen(Corekit.Version version = Corekit.Version.fennel)
        {
            F = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = version);
            F.UntilReady();
            F.Host.RunUntil(() => F.OpenSpot() != null, 120, "the screen never uncovered");
        }

        public SettingsScript Script => CanvasChecker.scr!.settings!.GetComponent<SettingsScript>()!;

        /// <summary>Taps the menu's settings button and lets the card pop in.</summary>
        public void Open()
        {
            // Needs the overload that takes a layer, because this button lies in the menu and the
            // public Tap searches the settings.
            Tap("Settings", CanvasChecker.scr!.menu!);
            Assert.True(CanvasChecker.scr!.settings!.ActiveSelf, "the settings did not open");
            F.Host.Frames(30);
        }

        public void Tap(string name) => Tap(name, CanvasChecker.scr!.settings!);

        /// <summary>
        /// Finds the button by name among those active in the hierarchy, since a hidden variant may
        /// hold one of the same name, and taps its centre: a button at X 100 with width 200 is hit
        /// at 200. None or two visible matches fail the test.
        /// </summary>
        private void Tap(string name, SceneObject under)
        {
            var buttons = new List<ButtonClick>();
            under.GetComponentsInChildren(buttons);
            var shown = buttons.Where(b => b.Name == name && b.SceneObject.ActiveInHierarchy).ToList();
            Assert.Single(shown);
            var r = RectTransform.Of(shown[0].SceneObject).ScreenRect;
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            // The tap must reach this very button, not the dim cover or the race behind it.
            Assert.True(EventSystem.IsPointerOverUI(centre));
            F.Host.Tap(centre);
        }

        /// <summary>
        /// Any name other than "Sound" gives the haptic switch, as in Flag below. The switch comes
        /// from the visible variant.
        /// </summary>
        public ButtonScript Switch(string name) => name == "Sound" ? Shown.soundButton! : Shown.hapticButton!;

        /// <summary>
        /// Single throws when no variant or more than one is active, so each call also checks that
        /// exactly one screen is showing.
        /// </summary>
        private SettingsScript.Version Shown
        {
            get
            {
                var s = Script;
                return new[] { s.cobalt, s.fennel, s.juniper, s.saffron }.Single(v => v.settings!.ActiveSelf);
            }
        }

        /// <summary>
        /// Reads the file back from disk, so a save that was never written fails here instead of
        /// passing on values in memory.
        /// </summary>
        public (bool accepted, int level, bool sound, bool haptic, bool first) Saved()
        {
            Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(CK.SaveFilePath, out var d, out string problem));
            return (d!.privacyPolicyAccepted, d.currentLevel, d.soundOn, d.hapticOn, d.firstStart);
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    private static bool Flag(string name) => name == "Sound" ? Values.soundOn : Values.hapticOn;

    [Theory]
    [InlineData("Sound")]
    [InlineData("Haptic")]
    public void EachSwitchTogglesItsFlagSavesAndShowsTheNewState(string name)
    {
        using var s = new Screen();
        // A level other than the default 0 shows that the save carries the current values and not
        // fresh ones.
        Values.currentLevel = 7;
        s.Open();
        var sw = s.Switch(name);
        string other = name == "Sound" ? "Haptic" : "Sound";
        Assert.Equal(Green, Face(sw));

        s.Tap(name);
        Assert.False(Flag(name));
        Assert.True(Flag(other));
        // For "Sound" this expects sound false and haptic true; for "Haptic" the other way round.
        // The rest must be unchanged.
        Assert.Equal((false, 7, name != "Sound", name != "Haptic", true), s.Saved());
        Assert.Equal(Red, Face(sw));
        Assert.Equal(Green, Face(s.Switch(other)));
        // Fennel keeps the switch's own label; the colour alone tells the state.
        Assert.Equal(name == "Sound" ? "SOUND" : "HAPTICS", sw.button.text);

        // The second press is written again: a removed file comes back with the first value.
        File.Delete(CK.SaveFilePath);
        s.Tap(name);
        Assert.True(Flag(name));
        Assert.Equal((false, 7, true, true, true), s.Saved());
        Assert.Equal(Green, Face(sw));
        Assert.True(CanvasChecker.scr!.settings!.ActiveSelf, "a switch closed the settings");
        // A tap that fell through to the race behind the card would have started it.
        Assert.False(CK.isGame);
    }

    [Fact]
    public void PrivacyButtonOpensThePageAndStillSavesTheUnchangedValues()
    {
        using var s = new Screen();
        s.Open();
        // Changed without telling the screen, so the switch still has its old colour until an
        // option is handled.
        Values.soundOn = false;
        // With the file gone, whatever Saved reads must have been written by the tap that follows.
        if (File.Exists(CK.SaveFilePath)) File.Delete(CK.SaveFilePath);

        s.Tap("Privacy Policy");
        Assert.Equal(new[] { Config.MarketingSettings.privacyPolicyURL }, s.F.Platform.Urls.Opened);
        Assert.Equal((false, 0, false, true, true), s.Saved());
        // The refresh after the option brings the switch in line with the flag changed behind its back.
        Assert.Equal(Red, Face(s.Switch("Sound")));
        Assert.Equal(Green, Face(s.Switch("Haptic")));
    }

    [Theory]
    [InlineData(Corekit.Version.cobalt, "OFF", "ON")]
    [InlineData(Corekit.Version.fennel, "SOUND", "HAPTICS")]
    [InlineData(Corekit.Version.juniper, "SOUND", "HAPTICS")]
    [InlineData(Corekit.Version.saffron, "SOUND", "HAPTICS")]
    public void OpeningShowsOnlyTheVersionsScreenWithTheSavedFlags(Corekit.Version version, string soundLabel, string hapticLabel)
    {
        using var s = new Screen(version);
        var script = s.Script;
        // Another variant left active by the scene is switched off when the layer opens.
        var other = version == Corekit.Version.cobalt ? script.juniper : script.cobalt;
        other.settings!.SetActive(true);
        // Set before opening, because the screen takes over the flags at that moment: cobalt then
        // reads OFF for sound and ON for haptics, while the other versions keep the switch's name.
        Values.soundOn = false;
        s.Open();

        var records = new[] { (Corekit.Version.cobalt, script.cobalt), (Corekit.Version.fennel, script.fennel),
            (Corekit.Version.juniper, script.juniper), (Corekit.Version.saffron, script.saffron) };
        foreach (var (v, record) in records) Assert.Equal(v == version, record.settings!.ActiveSelf);
        Assert.Equal(Red, Face(s.Switch("Sound")));
        Assert.Equal(Green, Face(s.Switch("Haptic")));
        Assert.Equal(soundLabel, s.Switch("Sound").button.text);
        Assert.Equal(hapticLabel, s.Switch("Haptic").button.text);

        s.Tap("Sound");
        Assert.Equal(version == Corekit.Version.cobalt ? "ON" : "SOUND", s.Switch("Sound").button.text);

        s.Tap("Close");
        Assert.False(CanvasChecker.scr!.settings!.ActiveSelf);
        Assert.True(CanvasChecker.scr!.menu!.ActiveSelf);
    }

    [Fact]
    public void WithHapticsSwitchedOffTheRaceGivesNoHapticFeedback()
    {
        using var s = new Screen();
        // Without an available device there would be no feedback anyway and the silence would
        // prove nothing.
        Values.hapticAvailable = true;
        s.Open();
        s.Tap("Haptic");
        Assert.False(Values.hapticOn);
        s.Tap("Close");

        s.F.TapToStart();
        // The count is compared with itself, so feedback played before this point does not matter.
        int played = s.F.Platform.Haptics.Played.Count;
        s.F.Host.Key(Key.Up);
        // Shows that the key press did change the stage, so the race really went through the
        // moment being tested.
        Assert.Equal(3, s.F.Player.currentStage);
        Assert.Equal(played, s.F.Platform.Haptics.Played.Count);
    }

    [Fact]
    public void AnUnknownOptionOrVersionChangesNothingButTheOptionStillSaves()
    {
        using var s = new Screen();
        s.Open();
        var script = s.Script;
        var shown = script.fennel.settings!;
        if (File.Exists(CK.SaveFilePath)) File.Delete(CK.SaveFilePath);

        // No option has this number: nothing is toggled and no page is opened, but the save and a
        // log line still happen.
        script.ChangeOption(9);
        Assert.Equal((false, 0, true, true, true), s.Saved());
        Assert.Contains(s.F.Host.LogSink.Lines, l => l.Contains("unknown option 9"));
        Assert.Empty(s.F.Platform.Urls.Opened);

        Config.DesignSettings.version = (Corekit.Version)7;
        // The flag now disagrees with the green switch. If RefreshButtons did its work under the
        // unknown version, the switch would turn red.
        Values.soundOn = false;
        script.SetVersion();
        script.RefreshButtons();
        Assert.True(shown.ActiveSelf);
        Assert.Equal(Green, Face(script.fennel.soundButton!));
    }
}
