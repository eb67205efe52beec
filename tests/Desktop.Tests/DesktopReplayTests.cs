/*
 * Checks that a recorded run plays back exactly and that damaged replay files are refused. Some
 * tests make whole headless runs through ReplayLaunch and HeadlessRunner, others drive
 * ReplayRecorder and ReplayPlayer frame by frame, and the parser tests edit the text from Valid
 * with Swap. The recorder is given DataFolderReady first, then BeforeFrame ahead of each frame,
 * then Finish with the frame count. Files go into a temporary folder made for each test and
 * removed in Dispose.
 */
using System.Numerics;
using Corekit;
using Desktop;
using Desktop.Cli;
using Desktop.Headless;
using Desktop.Replay;
using Engine.Testing;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because Input and
/// Console.Error are shared by the whole process.
/// </summary>
[Collection(InProcessLaunch.Name)]
public sealed class DesktopReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mergetide-replay-test-").FullName;
    // the launcher's restarts stay in this test's own context
    private readonly TestHost _context = new();

    public void Dispose()
    {
        _context.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// After Prepare, everything is taken from launch.Args rather than args, since a replay fills
    /// in the values stored in its file. A start scene that does not resolve makes .Value throw and
    /// fails the test.
    /// </summary>
    private static RunSummary RunHeadless(LaunchArgs args)
    {
        var launch = ReplayLaunch.Prepare(args, TextWriter.Null);
        Assert.NotNull(launch);
        using (launch.Session)
        {
            int start = Launcher.ResolveStartScene(launch.Args.Scene, TextWriter.Null)!.Value;
            try
            {
                return HeadlessRunner.Execute(new BootPlan(launch.Args, start) { Replay = launch.Session });
            }
            finally
            {
                // Happens even when the run throws, and before the using block disposes the
                // session.
                launch.CleanUp();
            }
        }
    }

    [Fact]
    public void RecordedAutoplayRunReplaysToTheSameSummary()
    {
        // A run that starts from a saved level shows that the saved state travels with the replay.
        string data = Path.Combine(_dir, "data");
        Assert.True(SaveFile.TryWrite(data + "/data.dat", new Data { privacyPolicyAccepted = true, currentLevel = 4 }, out _));
        string file = Path.Combine(_dir, "run.replay");

        var recorded = RunHeadless(new LaunchArgs { Headless = true, Autoplay = true, Levels = 3, DataDir = data, Record = file });
        // Only the file is named: autoplay, the level count and the data folder must not be
        // needed, because inputs, time steps and the save come from the replay.
        var replayed = RunHeadless(new LaunchArgs { Headless = true, Replay = file });

        Assert.Equal(3, recorded.LevelsWon);
        // Level 4 was saved and three were won, so 7 shows that the run began from the save and
        // not from a fresh start.
        Assert.Equal(7, recorded.CurrentLevel);
        Assert.Equal((recorded.LevelsWon, recorded.CurrentLevel, recorded.Frames, recorded.Scene, recorded.SimSeconds),
            (replayed.LevelsWon, replayed.CurrentLevel, replayed.Frames, replayed.Scene, replayed.SimSeconds));
    }

    [Fact]
    public void AReplayIntoANamedDataFolderKeepsTheSaveFoundThere()
    {
        string file = Path.Combine(_dir, "short.replay");
        File.WriteAllText(file, Valid());
        string data = Path.Combine(_dir, "mine");
        Assert.True(SaveFile.TryWrite(data + "/data.dat", new Data { privacyPolicyAccepted = true, currentLevel = 9 }, out _));
        byte[] mine = File.ReadAllBytes(data + "/data.dat");

        RunHeadless(new LaunchArgs { Headless = true, Replay = file, DataDir = data });

        Assert.Equal(mine, File.ReadAllBytes(data + "/data.dat" + ReplayPlayer.KeptSuffix));
    }

    /// <summary>Per-frame feeds a host might send: taps inside one frame, drags, keys, a resize.</summary>
    private static readonly Action[] _script =
    [
        () => { },
        () => { Input.FeedPointer(true, new Vector2(10.25f, 20f)); Input.FeedPointer(false, new Vector2(10.25f, 20f)); },
        () => Input.FeedKey(Key.Up),
        () => Input.FeedPointer(true, new Vector2(300f, 400f)),
        () => Input.FeedPointer(true, new Vector2(300f, 433.1f)),
        () => { },
        () => { Input.FeedPointer(false, new Vector2(1f / 3f, 5f)); Input.FeedKey(Key.Down); Input.FeedKey(Key.GamepadStart); },
        () => Input.FeedScreen(450, 800),
        () => { },
    ];

    /// <summary>
    /// Value tuples compare by content, so the boxed snapshots of two runs can be checked as whole
    /// lists.
    /// </summary>
    private static (bool, bool, bool, Vector2, bool, bool, bool, int, int) Seen() =>
        (Input.PointerDown, Input.PointerHeld, Input.PointerUp, Input.PointerPosition, Input.KeyDown(Key.Up), Input.KeyDown(Key.Down), Input.KeyDown(Key.GamepadStart), Input.ScreenWidth, Input.ScreenHeight);

    [Fact]
    public void PlayedBackInputGivesEveryFrameTheSameSnapshot()
    {
        var text = new StringWriter();
        var live = new List<object>();
        using (var host = new TestHost())
        {
            var recorder = new ReplayRecorder(text, new ReplayHeader(App.Version, 1, "juniper", null, null));
            recorder.DataFolderReady(Path.Combine(_dir, "none.dat"));
            for (int f = 0; f < _script.Length; f++)
            {
                // The order is feed, BeforeFrame, Frame: the recorder has to see the input before
                // the frame consumes it. Seen then reads what game code would read in that frame.
                _script[f]();
                recorder.BeforeFrame(f, 1f / 60f);
                host.Frame();
                live.Add(Seen());
            }
            // Finish supplies the end line with the frame count; Parse refuses a log without it.
            recorder.Finish(_script.Length);
        }

        var log = ReplayFile.Parse(new StringReader(text.ToString()), out string problem);
        Assert.True(log is not null, problem);
        Assert.Equal(("juniper", 1, _script.Length), (log.Header.Design, log.Header.Seed, log.Frames));
        // Quiet frames cost nothing: frames 5 and 8 repeat what came before.
        Assert.DoesNotContain(log.Events, e => e.Frame is 5 or 8);

        var played = new List<object>();
        // A new host, so that matching snapshots come from the log and not from input left by the
        // recording.
        using (var host = new TestHost())
        {
            var player = new ReplayPlayer(log);
            for (int f = 0; f < log.Frames; f++)
            {
                player.BeforeFrame(f, 1f);
                host.Frame();
                played.Add(Seen());
            }
        }
        Assert.Equal(live, played);
    }

    private static string Valid(string body = "0 input 0 0 0 1 2 - 720 1280\n0 step 0.016666668\n3 input 1 1 0 5 6 Up+Down 720 1280\nend 10\n") =>
        ReplayFile.HeaderText(new ReplayHeader(App.Version, 7, null, null, null)) + body;

    [Theory]
    [InlineData("", "not a replay file")]
    [InlineData("PNG\n", "not a replay file")]
    [InlineData("mergetide-replay 3\n", "format 3 is not the format 2")]
    [InlineData("mergetide-replay two\n", "format two is not")]
    // The layout before roads, developer tools and hidden interface were written down.
    [InlineData("mergetide-replay 1\nversion 1.0.0\nseed 7\ndesign -\nscene -\nsave -\n0 step 0.016666668\nend 10\n", "format 1 is an older layout")]
    [InlineData("cut:end", "without its end line")]
    [InlineData("swap:version 1.0.0|version 0.0.1-old", "recorded by version 0.0.1-old")]
    [InlineData("swap:seed 7|seed seven", "seed 'seven'")]
    [InlineData("swap:design -|design teal", "unknown design 'teal'")]
    [InlineData("swap:save -|save @@@", "base64")]
    [InlineData("swap:3 input|2 inputs", "line 12")]
    [InlineData("swap:3 input 1 1|3 input 2 1", "line 12")]
    [InlineData("swap: 5 6 Up| NaN 6 Up", "line 12")]
    [InlineData("swap:Up+Down|Up+Jump", "line 12")]
    [InlineData("swap:Up+Down|Up+5", "line 12")]
    [InlineData("swap:Down 720|Down 0", "line 12")]
    [InlineData("swap:0 step 0.016666668|0 step -1", "line 11")]
    [InlineData("swap:3 input|-3 input", "line 12")]
    [InlineData("swap:roads -|roads 0", "roads '0'")]
    [InlineData("swap:roads -|roads 65", "roads '65'")]
    [InlineData("swap:dev 0|dev yes", "'dev 0' or 'dev 1'")]
    [InlineData("swap:hide-ui 0\n|hide-ui 0\ndesign-set uiFont\n", "line 9: 'uiFont' is not NAME=VALUE")]
    [InlineData("swap:hide-ui 0\n|", "expected 'hide-ui")]
    [InlineData("swap:end 10|end 2", "bad end line")]
    [InlineData("swap:end 10|end 10\n1 input", "after the end line")]
    [InlineData("swap:0 step 0.016666668\n|", "no time step")]
    public void DamagedOrForeignReplaysAreRefusedWithTheReason(string edit, string reason)
    {
        // An edit takes one of three forms: cut:end drops everything from the end line on,
        // swap:OLD|NEW changes the valid text, and anything else is the whole file. With nothing
        // after the bar, OLD is deleted, as in the case that removes the step line.
        string text = edit switch
        {
            "cut:end" => Valid()[..Valid().IndexOf("end", StringComparison.Ordinal)],
            _ when edit.StartsWith("swap:", StringComparison.Ordinal) => Swap(Valid(), edit[5..]),
            _ => edit,
        };
        Assert.Null(ReplayFile.Parse(new StringReader(text), out string problem));
        Assert.Contains(reason, problem);
        // The launcher reports the problem on a single line, so it must not hold a line break.
        Assert.DoesNotContain('\n', problem);
    }

    private static string Swap(string text, string rule)
    {
        var parts = rule.Split('|');
        // Without this check a rule whose old text is missing would leave the file valid and blame
        // the parser. It also ties the rules naming version 1.0.0 to App.Version: they fail here
        // once that changes.
        Assert.Contains(parts[0], text);
        return text.Replace(parts[0], parts[1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheValidFixtureParses()
    {
        var log = ReplayFile.Parse(new StringReader(Valid()), out string problem);
        Assert.True(log is not null, problem);
        // Events 0 and 1 are the frame 0 input and step, so index 2 is the frame 3 input. Keys is
        // a bit mask with one bit per Key value.
        Assert.Equal((1UL << (int)Key.Up) | (1UL << (int)Key.Down), log.Events[2].Feed!.Value.Keys);
    }

    [Fact]
    public void EveryLaunchValueThatShapesTheRunTravelsWithTheFile()
    {
        byte[] save = [0, 1, 2, 250, 255];
        // The optional values are all set, so one lost on the way cannot pass unnoticed.
        var header = new ReplayHeader(App.Version, -5, "saffron", "game", save)
        {
            Roads = 2,
            Dev = true,
            HideUi = true,
            DesignSets = ["uiOutline=black", "uiFont=Titan"],
        };
        var text = ReplayFile.HeaderText(header) + "0 input 0 0 0 1 2 - 720 1280\n0 step 0.5\nend 1\n";
        var log = ReplayFile.Parse(new StringReader(text), out string problem);
        Assert.True(log is not null, problem);
        var h = log.Header;
        Assert.Equal((-5, "saffron", "game", 2, true, true), (h.Seed, h.Design, h.Scene, h.Roads, h.Dev, h.HideUi));
        Assert.Equal(header.DesignSets, h.DesignSets);
        Assert.Equal(save, h.Save);

        // The command line asks for seed 9 and autoplay, and the file wins: seed -5, autoplay off,
        // and Frames is 1 from its end line.
        var launch = ReplayLaunch.Prepare(new LaunchArgs { Headless = true, Replay = WriteTemp(text), Autoplay = true, Seed = 9 }, TextWriter.Null)!;
        launch.CleanUp();
        Assert.Equal((-5, "saffron", "game", 2, true, true, false, 1), (launch.Args.Seed, launch.Args.Design, launch.Args.Scene, launch.Args.Roads, launch.Args.Dev, launch.Args.HideUi, launch.Args.Autoplay, launch.Args.Frames));
        Assert.Equal(header.DesignSets, launch.Args.DesignSets);
    }

    private string WriteTemp(string text)
    {
        string file = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void RefusedReplayExitsWithStatusTwoAndOneLine()
    {
        string file = Path.Combine(_dir, "foreign.replay");
        File.WriteAllText(file, Swap(Valid(), "version 1.0.0|version 9.9.9"));
        var (status, err) = Launch("--headless", "--replay", file);
        Assert.Equal(LaunchCommand.UsageError, status);
        Assert.Equal([$"mergetide: --replay {file}: recorded by version 9.9.9; this is version {App.Version}"], err);

        (status, err) = Launch("--headless", "--replay", Path.Combine(_dir, "missing.replay"));
        Assert.Equal(LaunchCommand.UsageError, status);
        // The wording for a missing file is left open; only a single line of output is required.
        Assert.Single(err);
    }

    [Theory]
    [InlineData("--record", "a.replay", "a.replay", null)]
    [InlineData("--replay", "b.replay", null, "b.replay")]
    public void RecordAndReplayReachTheLaunch(string option, string file, string? record, string? replay)
    {
        LaunchArgs? seen = null;
        // The lambda takes the launcher's place, keeps the parsed arguments and returns 0 as the
        // status, so no run takes place.
        Assert.Equal(0, LaunchCommand.Run(["--headless", option, file], a => { seen = a; return 0; }, TextWriter.Null, TextWriter.Null));
        Assert.Equal((record, replay), (seen!.Record, seen.Replay));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARecordingThatNeverStartsLeavesTheFileAsItWas(bool earlierFile)
    {
        // No window, say: the run ends before its first frame.
        string file = Path.Combine(_dir, "bug.replay");
        if (earlierFile) File.WriteAllText(file, "an earlier replay\n");
        var launch = ReplayLaunch.Prepare(new LaunchArgs { Headless = true, Record = file }, TextWriter.Null);
        Assert.NotNull(launch);
        // Disposing the session without a frame must neither create the target nor cut an existing
        // one short, so Prepare may not do either.
        launch.Session!.Dispose();
        Assert.Equal(earlierFile, File.Exists(file));
        if (earlierFile) Assert.Equal("an earlier replay\n", File.ReadAllText(file));
    }

    [Fact]
    public void ARecordingReplacesALongerEarlierFileWhole()
    {
        string file = Path.Combine(_dir, "run.replay");
        // 1 << 20 is 1,048,576 characters, meant to exceed what 30 frames write. A tail left over
        // would follow the end line, which the parser refuses.
        File.WriteAllText(file, new string('x', 1 << 20));
        RunHeadless(new LaunchArgs { Headless = true, Frames = 30, Seed = 3, DataDir = Path.Combine(_dir, "data"), Record = file });
        Assert.True(ReplayFile.Load(file, out string problem) is { Frames: 30 }, problem);
    }

    [Fact]
    public void RecordAndReplayTogetherAreAUsageError()
    {
        var (status, err) = Launch("--headless", "--record", Path.Combine(_dir, "a"), "--replay", Path.Combine(_dir, "b"));
        Assert.Equal(LaunchCommand.UsageError, status);
        // The reason, then the hint every bad command line ends with.
        Assert.Equal([LaunchCommand.Hint], err.Skip(1));
        Assert.False(File.Exists(Path.Combine(_dir, "a")));
    }

    /// <summary>
    /// Error text reaches the same writer by both routes, the parameter and Console.Error, so lines
    /// written directly are counted too. Console.Error belongs to the process, so the finally block
    /// puts it back even when a launch throws. Empty lines are dropped from the result.
    /// </summary>
    private static (int, string[]) Launch(params string[] args)
    {
        var saved = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            int status = LaunchCommand.Run(args, Launcher.Run, TextWriter.Null, error);
            return (status, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(saved);
        }
    }
}
