/*
 * Turns the program's arguments into a LaunchArgs and hands it to the caller's run function. Run
 * declares the options, whose parsers and validators report faults in single values, then lets the
 * parser collect those errors, and last checks the combinations that no single option can judge.
 * The helpers below it supply the shared number parsing, the test against known names and the
 * trial write for a screenshot path. A fault at any stage ends with the hint and UsageError,
 * before run is called.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Desktop.Cli;

/// <summary>The program's command line: what it accepts, and how a launch is read from it.</summary>
public static class LaunchCommand
{
    /// <summary>Exit status for a command line that cannot be used.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Serves both the help text and the check of --design, which compares case: "Cobalt" is
    /// refused, while scene names are accepted in any case.
    /// </summary>
    public static readonly string[] Designs = ["cobalt", "fennel", "juniper", "saffron"];

    /// <summary>
    /// Parses <paramref name="args"/>. On success runs <paramref name="run"/> and returns its status;
    /// --help prints the options and returns 0; a bad command line prints one error line per fault
    /// and returns <see cref="UsageError"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<LaunchArgs, int> run, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed time step, as fast as possible" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = r => ParseInt(r, "--frames", 0) };
        // With int.MinValue as the lower bound, any int is a valid seed, negative ones included.
        var seed = new Option<int?>("--seed") { Description = "Seed the global random generator", HelpName = "S", CustomParser = r => ParseInt(r, "--seed", int.MinValue) };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and settings", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            // An absent option gives null and passes; only a value that is empty or all spaces is
            // refused.
            if (r.GetValueOrDefault<string?>() is { } d && d.Trim().Length == 0)
                r.AddError("--data-dir must not be empty");
        });
        var sceneNames = Launcher.SceneNames();
        var scene = new Option<string?>("--scene")
        {
            Description = "Start in another scene: " + string.Join(", ", sceneNames) + "; game scenes go through start-up first, tool scenes never save",
            HelpName = "NAME",
        };
        OneOf(scene, "--scene", "scene", sceneNames, StringComparer.OrdinalIgnoreCase);
        var design = new Option<string?>("--design") { Description = "Design version for this run: " + string.Join(", ", Designs), HelpName = "NAME" };
        OneOf(design, "--design", "design", Designs, StringComparer.Ordinal);
        var designSet = new Option<string[]>("--design-set")
        {
            Description = "Set a field of the design preset for this run, e.g. uiFont=Titan or uiOutline=black (repeatable)",
            HelpName = "NAME=VALUE",
        };
        // Each entry is tried separately, so two bad ones give two error lines. The parsed parts
        // are dropped here; the launch receives the entries as text.
        designSet.Validators.Add(r =>
        {
            foreach (string s in r.GetValueOrDefault<string[]>() ?? [])
                if (!Corekit.DesignPresetOverrides.TryParse(s, out _, out _, out string problem))
                    r.AddError("--design-set: " + problem);
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (window mode)", HelpName = "FILE" };
        var checkImage = new Option<string?>("--check-image") { Description = "Check that a PNG exists and is not one flat colour, then exit", HelpName = "FILE" };
        var renderCheck = new Option<bool>("--render-check") { Description = "Draw a fixed scene in a window, check its pixels (handedness, depth, fog, interface), then exit" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: accepts the privacy dialog, taps to start, slides to the formation each gate wants" };
        // A null from ParseInt means that its error is already recorded, so null is passed on
        // without a second message. Only a number that passed the lower bound of 1 is compared
        // with MaxRoads.
        var roads = new Option<int?>("--roads")
        {
            Description = $"Roads side by side in a race, for benchmarks (default {Corekit.LaunchOptions.DefaultRoads}, at most {Corekit.LaunchOptions.MaxRoads})",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--roads", 1) is not { } n ? null
                : n <= Corekit.LaunchOptions.MaxRoads ? n
                : Reject(r, $"--roads must be {Corekit.LaunchOptions.MaxRoads} or fewer, not {n}"),
        };
        var levels = new Option<int?>("--levels") { Description = "Stop after N won levels", HelpName = "N", CustomParser = r => ParseInt(r, "--levels", 1) };

        var dev = new Option<bool>("--dev") { Description = "Developer tools: F G H X Y T shortcuts, F pause, S numbered screenshots in the data folder's CK/Screenshots" };
        var hideUi = new Option<bool>("--hide-ui") { Description = "With --dev: hide every image and text of the interface" };

        var frameSplit = new Option<bool>("--frame-split") { Description = "Diagnostics: wait for the GPU after each drawing stage and log the time per stage (slows the frame)" };

        var record = new Option<string?>("--record") { Description = "Write the seed, design, saved state and every input event of this run to FILE", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play back a run written by --record (its seed, design and scene are used)", HelpName = "FILE" };

        // An option declared above but left out of this list would be refused as unknown.
        var root = new RootCommand("Mergetide: a racing game about fusing and splitting a running crowd.")
        {
            headless, frames, seed, dataDir, scene, design, designSet, screenshot, checkImage, renderCheck, autoplay, levels, roads, frameSplit, record, replay, dev, hideUi,
        };

        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Line breaks inside a message are replaced by spaces to keep the promise of one line
            // per fault.
            foreach (var e in result.Errors)
                error.WriteLine("mergetide: " + e.Message.ReplaceLineEndings(" "));
            error.WriteLine(Hint);
            return UsageError;
        }
        // --help and the other built-in options carry their own action.
        if (result.Action is not null && result.Action != root.Action)
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });

        // Options that were not given come out as null or false. An empty list of design fields is
        // also turned into null, as LaunchArgs promises.
        var launch = new LaunchArgs
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Design = result.GetValue(design),
            DesignSets = result.GetValue(designSet) is { Length: > 0 } sets ? sets : null,
            Screenshot = result.GetValue(screenshot),
            CheckImage = result.GetValue(checkImage),
            RenderCheck = result.GetValue(renderCheck),
            Autoplay = result.GetValue(autoplay),
            Levels = result.GetValue(levels),
            Roads = result.GetValue(roads),
            FrameSplit = result.GetValue(frameSplit),
            Dev = result.GetValue(dev),
            HideUi = result.GetValue(hideUi),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
        };
        // The checks from here on stop at the first fault, unlike the parser's errors above, which
        // are all printed.
        if (launch.HideUi && !launch.Dev)
            return Bad(error, "--hide-ui belongs to the developer tools; add --dev");
        if (launch.Headless && launch.Screenshot is not null)
            return Bad(error, "--screenshot needs a window; it cannot be used with --headless");
        if (launch.Record is not null && launch.Replay is not null)
            return Bad(error, "--record and --replay cannot be used together");
        // Found now rather than after the whole run.
        if (launch.Screenshot is { } shot && ScreenshotProblem(shot) is { } why)
            return Bad(error, $"--screenshot {shot}: {why}");
        return run(launch);
    }

    public const string Hint = "mergetide: try --help for the options";

    /// <summary>A command line that cannot be used: one line that says why, then the hint.</summary>
    private static int Bad(TextWriter error, string why)
    {
        error.WriteLine("mergetide: " + why);
        error.WriteLine(Hint);
        return UsageError;
    }

    /// <summary>One error line (not the parser's list of every choice) when the value is none of <paramref name="known"/>.</summary>
    private static void OneOf(Option<string?> option, string name, string what, IReadOnlyList<string> known, StringComparer comparer) =>
        option.Validators.Add(r =>
        {
            // No value means the option was not used, which is allowed; the default is left to
            // whoever reads the LaunchArgs.
            if (r.GetValueOrDefault<string?>() is { } v && !known.Contains(v, comparer))
                r.AddError($"{name}: no {what} named '{v}' (known: {string.Join(", ", known)})");
        });

    /// <summary>Why a PNG cannot be written at <paramref name="path"/>, or null: its folder must exist and take a new file.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        // The checks run from cheap to costly: the form of the path, the length of the name, what
        // is already there, the folder, and only then a real write. The name is measured in UTF-8
        // bytes, so 128 letters of two bytes each are too long at 256.
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable path";
        }
        // Longer names than the file system's limit pass every other check and fail only at the end.
        if (System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(full)) > 255)
            return "the file name is longer than 255 bytes";
        // A missing file will be created and a regular one overwritten, so both go on; any other
        // kind, such as a folder, is refused with the reason for that kind.
        switch (Engine.PosixFiles.KindOf(full))
        {
            case Engine.FileKind.Missing:
            case Engine.FileKind.Regular:
                break;
            case var kind:
                return Engine.PosixFiles.WhyNotRead(kind);
        }
        string? dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || Engine.PosixFiles.KindOf(dir) != Engine.FileKind.Directory)
            return $"the folder {dir} does not exist";
        // Writing a probe is the one sure test of permission, read-only mounts included.
        string probe = Path.Combine(dir, $".mergetide-probe-{Guid.NewGuid():N}");
        try
        {
            // CreateNew with a random name cannot touch an existing file, and DeleteOnClose
            // removes the probe as soon as it is disposed.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            // A folder that takes new files may still hold a target that is write-protected, so an
            // existing one is opened as well. FileMode.Open does not truncate, so the old picture
            // stays intact if the run ends early.
            if (File.Exists(full))
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message.ReplaceLineEndings(" ")})";
        }
    }

    /// <summary>
    /// Returns null so that a parser can record the error and give its result in one expression.
    /// </summary>
    private static int? Reject(ArgumentResult result, string problem)
    {
        result.AddError(problem);
        return null;
    }

    /// <summary>A whole number of at least <paramref name="min"/>, or an error that names the option and the value.</summary>
    internal static int? ParseInt(ArgumentResult result, string option, int min)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{option} needs a value");
            return null;
        }
        string text = result.Tokens[0].Value;
        // Only a leading sign is allowed: "+5" and "-5" are read, while "1.5", "1,000" and " 5"
        // are not. The invariant culture keeps this the same on every machine.
        var digits = System.Globalization.NumberStyles.AllowLeadingSign;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(text, digits, culture, out int value))
        {
            // A whole number past what a run can count is told as such, not as "not a number".
            bool whole = System.Numerics.BigInteger.TryParse(text, digits, culture, out var big);
            // Reached when the text does not fit an int. For --frames, "3000000000" is whole and
            // positive, so it is too large; "-3000000000" is whole but below any minimum; "abc" is
            // not a whole number.
            result.AddError(!whole ? $"{option}: '{text}' is not a whole number"
                : big > 0 ? $"{option}: {text} is too large (at most {int.MaxValue})"
                : $"{option} must be {min} or more, not {text}");
            return null;
        }
        // The bound itself is accepted: --frames 0 passes with its minimum of 0, while --levels 0
        // is refused with its minimum of 1.
        if (value < min)
        {
            result.AddError($"{option} must be {min} or more, not {value}");
            return null;
        }
        return value;
    }
}
