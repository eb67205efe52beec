/*
 * Runs the app from its loading scene into the game scene and checks what start-up shows, logs and
 * saves on the way. Each test builds a ShellFixture, prepares the save file or a service, starts
 * the app and then steps frames until scene 1, the game scene, is active. The cases cover first
 * and later starts, the privacy dialog, damaged, unreadable and unwritable saves, and level
 * limits. Services, settings and the save mode are static, so a test that changes a setting the
 * fixture does not set again has to restore it.
 */
using System.Numerics;
using Corekit;
using Engine;
using Game.Scenes;

namespace Game.Tests.Shell;

public class StartupFlowTests
{
    /// <summary>
    /// Compared with the log line as it stands; a first start logs it once and a start with an
    /// existing save not at all.
    /// </summary>
    const string EventWarning = "Sendet normalerweise Event, aber nicht hier";

    [Fact]
    public void FirstStartSavesWaitsForAcceptAndEntersTheGameScene()
    {
        using var f = new ShellFixture();
        f.Start();

        // The order counts here: both services are initialised before the dialog is shown.
        Assert.Equal(["social init", "analytics init", "alert 'Important'"], f.Platform.Journal.Calls);
        var dialog = f.Platform.Dialog.Top!;
        Assert.Equal(("Important", "By choosing ACCEPT, I agree with the Terms of Use.", "ACCEPT", "Terms of Use"),
            (dialog.Title, dialog.Message, dialog.Positive!.Label, dialog.Neutral!.Label));
        // The save exists before the player has answered, with acceptance still false and
        // firstStart already cleared.
        Assert.Equal((false, 0, true, true, false), ShellFixture.Tuple(f.ReadSave()));
        Assert.Equal(1, f.Count(EventWarning));

        // Bar full, fade done, load waiting: only the dialog holds the screen.
        f.Host.Seconds(3f);
        Assert.Equal(0, f.Scene);
        Assert.Equal(1f, LoadScript.loadProgress);
        // maxOperation stays at 1 while the dialog is open and drops to 0 on accept, which lets
        // the waiting load go on.
        Assert.Equal(1, LoadScript.maxOperation);

        Assert.True(f.Platform.Dialog.PressPositive());
        Assert.Equal(0, LoadScript.maxOperation);
        Assert.Equal((true, 0, true, true, false), ShellFixture.Tuple(f.ReadSave()));
        f.Host.RunUntil(() => f.Scene == 1, 120);
        f.Host.Frame();
        var text = FindText("Level Text");
        Assert.Equal("LEVEL 0", text.Value);
        Assert.True(Initialize.scriptExists);
    }

    [Fact]
    public void SecondStartShowsNoDialogAndReportsNoFirstStart()
    {
        using var f = new ShellFixture();
        // Level 3 and sound off differ from the defaults, so a start that fell back to defaults
        // would show in the tuple below.
        f.WriteSave(accepted: true, level: 3, sound: false);
        f.Start();

        Assert.Empty(f.Platform.Dialog.Shown);
        Assert.Equal(0, f.Count(EventWarning));
        Assert.Equal((true, 3, false, true, false), ShellFixture.Tuple(f.ReadSave()));
        // 0.5 s delay, three frames of loading, then the 0.27 s fade-out.
        f.Host.RunUntil(() => f.Scene == 1, 60);
        f.Host.Frame();
        Assert.Equal("LEVEL 3", FindText("Level Text").Value);
    }

    [Fact]
    public void TheLoadingScreenAsksForTheSwitchOnlyOnce()
    {
        using var f = new ShellFixture();
        f.WriteSave(accepted: true, level: 0);
        f.Start();
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        // Single also fails the test if the loading scene holds no LoadScript or more than one.
        var load = roots.Select(r => r.GetComponent<LoadScript>()).Single(l => l != null)!;
        var fade = Fade.scr!;
        // fadeTo0 turning false marks the point where the cover starts to close again; by then
        // LoadScript must have disabled itself, so that it cannot ask a second time.
        f.Host.RunUntil(() => !fade.fadeTo0, 120, "the loading screen never faded out");
        Assert.False(load.Enabled);

        // Another request would restart the cover from clear; it only ever grows until the game scene comes.
        float last = fade.alpha;
        // The loop gives up after 60 frames, and the scene check after it then fails instead of
        // the test hanging.
        for (int frame = 0; frame < 60 && f.Scene == 0; frame++)
        {
            f.Host.Frame();
            // The frame may have switched scenes, and the old scene's fade says nothing about the
            // cover any more.
            if (f.Scene != 0) break;
            Assert.True(fade.alpha >= last, $"the cover went back from {last} to {fade.alpha}");
            last = fade.alpha;
        }
        Assert.Equal(1, f.Scene);
    }

    [Fact]
    public void TermsOfUseOpensThePageAndTheDialogComesBackUntilAccepted()
    {
        using var f = new ShellFixture();
        f.Start();
        f.Host.Seconds(1f);
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(f.Platform.Dialog.PressNeutral());
            Assert.Equal(i, f.Platform.Urls.Opened.Count);
            // The dialog is open again as soon as the press returns, with no frame in between, and
            // the load is still held.
            Assert.Equal(1, f.Platform.Dialog.OpenCount);
            Assert.Equal(1, LoadScript.maxOperation);
            f.Host.Seconds(1f);
            Assert.Equal(0, f.Scene);
        }
        Assert.Equal(Config.MarketingSettings.privacyPolicyURL, f.Platform.Urls.Opened[0]);
        Assert.False(f.ReadSave().privacyPolicyAccepted);

        f.Platform.Dialog.PressPositive();
        f.Host.RunUntil(() => f.Scene == 1, 120);
    }

    [Fact]
    public void AcceptOnTheDrawnDialogThroughThePointer()
    {
        using var f = new ShellFixture(recordingDialog: false);
        // The fixture installed the drawn dialog in place of the recording one, so this test has
        // to find buttons by their position and tap them.
        var dialog = (DesktopAlertDialog)PlatformServices.AlertDialog;
        f.Start();
        f.Host.Seconds(1f);

        // The sheet over everything takes a tap beside the buttons.
        f.Host.Tap(new Vector2(20f, 20f));
        Assert.Equal(1, dialog.OpenCount);

        var neutral = dialog.ButtonCenter(positiveButton: false)!.Value;
        f.Host.Tap(neutral);
        Assert.Equal(1, dialog.OpenCount);
        Assert.Single(f.Platform.Urls.Opened);

        // Looked up afresh, because the terms button closed the first dialog and this is the one
        // that came back.
        var accept = dialog.ButtonCenter(positiveButton: true)!.Value;
        f.Host.Tap(accept);
        Assert.Equal(0, dialog.OpenCount);
        Assert.True(Values.privacyPolicyAccepted);
        Assert.Null(dialog.ButtonCenter(positiveButton: true));
        f.Host.RunUntil(() => f.Scene == 1, 120);
    }

    // The game's launcher writes saves off the game thread; tests and tools write them on it.
    static void Saving(bool inBackground, Action run)
    {
        // The mode is static, so the finally below puts it back even when an assertion in run
        // throws; otherwise later tests would save in the background.
        if (inBackground) SaveStore.WriteInBackground();
        try { run(); }
        finally { SaveStore.WriteOnGameThread(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartedInTheGameSceneTheAppRunsStartUpFirstAndKeepsTheSave(bool inBackground) => Saving(inBackground, () =>
    {
        // Created inside the delegate, so the fixture is disposed before Saving switches the mode
        // back.
        using var f = new ShellFixture();
        f.WriteSave(accepted: true, level: 5);
        f.Host.LoadScene(GameScenes.Game);
        f.Host.Frame();
        // The game scene was asked for, yet scene 0 is active: start-up has to run first to load
        // the saved values.
        Assert.Equal(0, f.Scene);
        f.Host.RunUntil(() => f.Scene == 1, 120, "start-up never led into the game scene");
        Assert.Equal(5, Values.currentLevel);
        Assert.Empty(f.Platform.Dialog.Shown);

        // The first won level keeps the privacy acceptance; the next one is the newest on disk.
        CK.AddLevel();
        // In the background mode the file may not be written yet when AddLevel returns; Flush
        // waits for it, so the read below sees level 6.
        SaveStore.Flush();
        Assert.Equal((true, 6, true, true, false), ShellFixture.Tuple(f.ReadSave()));
        CK.AddLevel();
        SaveStore.Flush();
        Assert.Equal(7, f.ReadSave().currentLevel);
    });

    [Fact]
    public void AToolSceneNeverWritesTheSave()
    {
        using var f = new ShellFixture();
        f.WriteSave(accepted: true, level: 5);
        byte[] before = File.ReadAllBytes(f.SavePath);
        f.Host.LoadScene(GameScenes.Showcase);
        f.Host.Frames(3);
        // The level now differs from the 5 on disk, so a save that did get through would change
        // the bytes compared below.
        Values.currentLevel = 0;
        CK.Save();
        CK.AddLevel();
        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        // Save and AddLevel both ran into the block, but the message is logged only once.
        Assert.Equal(1, f.Host.LogSink.Messages.Count(m => m.Text.Contains("tool scene")));
        Assert.Equal(GameScenes.Showcase, f.Scene);
    }

    /// <summary>
    /// The third entry is a valid 201-byte stream cut at 150, inside the 192-byte prefix, so it
    /// ends before any of the values.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "random", [0x42, 0x13, 0x99, 0x00, 0xFF, 0x7E, 0x01] },
        { "truncated", SaveStreams.Expected(true, 9, true, true, false)[..150] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedSaveLeavesDefaultsAndIsReplaced(string what, byte[] bytes)
    {
        using var f = new ShellFixture();
        File.WriteAllBytes(f.SavePath, bytes);
        f.Start();
        // Assert.True is used for its message, which names the damaged case when the check fails.
        Assert.True(f.Platform.Dialog.OpenCount == 1, what);
        Assert.Single(f.Host.LogSink.Messages, m => m.Severity == LogLevel.Warning && m.Text.Contains("unreadable"));
        Assert.Equal((false, 0, true, true, false), ShellFixture.Tuple(f.ReadSave()));
        // The damaged file is kept aside, in case it held progress another build can read.
        Assert.Equal(bytes, File.ReadAllBytes(f.SavePath + ".bad"));
    }

    [Fact]
    public void OnlyTheLatestDamagedFileIsKept()
    {
        using var f = new ShellFixture();
        // An older copy is already in place; the start must overwrite it with the two bytes of the
        // newly damaged file, not keep it or add another.
        File.WriteAllBytes(f.SavePath + ".bad", [9, 9, 9]);
        File.WriteAllBytes(f.SavePath, [7, 7]);
        f.Start();
        Assert.Equal([7, 7], File.ReadAllBytes(f.SavePath + ".bad"));
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(f.SavePath, out _, out _));
    }

    /// <summary>
    /// Two things that can stand at the save path without being a regular file.
    /// </summary>
    public enum Unreadable { Folder, Fifo }

    [Theory]
    [InlineData(Unreadable.Folder)]
    [InlineData(Unreadable.Fifo)]
    public void ASaveThatCannotBeReadIsNeverReplaced(Unreadable what)
    {
        using var f = new ShellFixture();
        if (what == Unreadable.Folder) Directory.CreateDirectory(f.SavePath);
        else SaveFileTests.MakeFifo(f.SavePath);
        // Unlike a damaged file, a path that cannot be read is neither moved to .bad nor written
        // over, since nothing is known about its content.
        f.Start();
        Assert.Contains("cannot be read", Assert.Single(SaveWarnings(f)).Text);

        // The game plays on with the defaults; accepting the dialog and a won level write nothing.
        Assert.True(f.Platform.Dialog.PressPositive());
        f.Host.RunUntil(() => f.Scene == 1, 120);
        CK.AddLevel();
        Assert.Equal(1, Values.currentLevel);
        // True for the folder and false for the fifo, so each case proves that the entry kept its
        // kind.
        Assert.Equal(what == Unreadable.Folder, Directory.Exists(f.SavePath));
        // No .bad copy and no temporary file may appear next to the entry.
        Assert.Equal(new[] { "data.dat" }, Directory.GetFileSystemEntries(f.DataDir).Select(Path.GetFileName));
        // Accepting and winning a level have both tried to save since the first check, and neither
        // may add a second warning.
        Assert.Single(SaveWarnings(f));
    }

    /// <summary>
    /// Negative levels read as 0, and a win makes that 1. At int.MaxValue a win must leave the
    /// level alone, because adding one would wrap to int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(int.MinValue, 0, 1)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void LevelNumbersStayBetweenZeroAndTheTop(int inFile, int read, int afterAWin)
    {
        using var f = new ShellFixture();
        f.WriteSave(accepted: true, level: inFile);
        f.Start();
        Assert.Equal(read, Values.currentLevel);
        CK.AddLevel();
        Assert.Equal(afterAWin, Values.currentLevel);
        Assert.Equal(afterAWin, f.ReadSave().currentLevel);
        Assert.Single(f.Host.LogSink.Messages, m => m.Severity == LogLevel.Warning && m.Text.Contains("level", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The query runs anew each time it is enumerated, so every call sees the log as it is at that
    /// moment.
    /// </summary>
    static IEnumerable<LogMessage> SaveWarnings(ShellFixture f) =>
        f.Host.LogSink.Messages.Where(m => m.Severity == LogLevel.Warning && m.Text.Contains("data.dat"));

    /// <summary>
    /// Stands for a platform whose dialog service fails: Show throws, so no answer ever arrives.
    /// </summary>
    sealed class BrokenDialog : IAlertDialog
    {
        public int OpenCount => 0;
        public void Show(AlertRequest request) => throw new InvalidOperationException("no dialog service");
    }

    [Fact]
    public void APrivacyDialogThatCannotBeShownDoesNotHoldTheLoadingScreen()
    {
        using var f = new ShellFixture();
        // Must be set after the fixture, which installs its own dialog, and before Start, which
        // shows it.
        PlatformServices.AlertDialog = new BrokenDialog();
        f.Start();
        Assert.Single(f.Host.LogSink.Messages, m => m.Severity == LogLevel.Error && m.Text.Contains("privacy dialog"));
        f.Host.RunUntil(() => f.Scene == 1, 120, "the loading screen waited for a dialog that never opened");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnwritableDataFolderIsLoggedAndTheGameGoesOn(bool inBackground) => Saving(inBackground, () =>
    {
        using var f = new ShellFixture();
        // A regular file in place of the data folder makes every write below that path fail,
        // whatever rights the test runs with.
        string blocker = f.DataDir + "/not-a-folder";
        File.WriteAllText(blocker, "");
        App.PersistentDataPath = blocker;
        f.Start();
        Assert.False(Values.firstStart);
        f.Platform.Dialog.PressPositive();
        Assert.True(Values.privacyPolicyAccepted);
        f.Host.RunUntil(() => f.Scene == 1, 120);
        CK.AddLevel();
        // The three saves come from the start, the accept and the won level. Flush waits for the
        // background ones, so their failures are known before the log is counted.
        SaveStore.Flush();
        // Three saves failed the same way: one line says so.
        Assert.Single(f.Host.LogSink.Messages, m => m.Severity == LogLevel.Warning && m.Text.StartsWith("Could not save"));
    });

    [Fact]
    public void WithThePrivacyDialogSwitchedOffNothingIsAsked()
    {
        using var f = new ShellFixture();
        // A static setting that the fixture does not reset, hence the finally; left off, it would
        // keep the dialog away in later tests.
        Config.MarketingSettings.showPrivacyPolicy = false;
        try
        {
            f.Start();
            Assert.Empty(f.Platform.Dialog.Shown);
            Assert.False(f.ReadSave().privacyPolicyAccepted);
            f.Host.RunUntil(() => f.Scene == 1, 120);
        }
        finally
        {
            Config.MarketingSettings.showPrivacyPolicy = true;
        }
    }

    /// <summary>
    /// Searches the active scene's roots and their children, inactive ones included, and returns
    /// the first match. A missing name throws, so the caller never gets null.
    /// </summary>
    static Text FindText(string objectName)
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var texts = new List<Text>();
        foreach (var r in roots)
        {
            r.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var t in texts)
                if (t.SceneObject.Name == objectName) return t;
        }
        throw new InvalidOperationException($"no text '{objectName}' in the scene");
    }
}
