/*
 * Checks how the desktop command line turns its arguments into a launch, an error or the help
 * text. The tests go through Parse, which hands LaunchCommand a callback that only records the
 * launch, so no game starts and null Args means the launch was not reached. Bad input must give
 * the usage status and a reason followed by a hint. The help text is also read back and compared
 * with the scenes that resolve and with the README, so changing an option can mean changing all of
 * these together.
 */
using Desktop.Cli;

namespace Desktop.Tests;

public class DesktopCommandLineTests
{
    /// <summary>
    /// Ten alphabets make 260 letters, or 264 with ".png", which is past the 255 bytes named in the
    /// expected error. It has to be a constant because it is used inside an attribute.
    /// </summary>
    private const string Long = "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz"
        + "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz"
        + "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// Runs one command line and returns its status, the recorded launch and both text streams. The
    /// callback itself returns 0, so status 0 alone does not prove a launch: help also ends with 0,
    /// but leaves Args null.
    /// </summary>
    private static (int Status, LaunchArgs? Args, string Out, string Err) Parse(params string[] args)
    {
        LaunchArgs? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int status = LaunchCommand.Run(args, a => { seen = a; return 0; }, output, error);
        return (status, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void EveryOptionReachesTheLaunch()
    {
        // The seed of -7 also shows that a value may start with a dash without being taken for an
        // option.
        var (status, args, _, err) = Parse("--headless", "--frames", "600", "--seed", "-7", "--data-dir", "/tmp/m",
            "--scene", "showcase", "--design", "juniper", "--frame-split", "--dev", "--hide-ui", "--roads", "16");
        Assert.Equal(0, status);
        Assert.Equal("", err);
        // The whole object is compared by value, so an option that sets the wrong property, or one
        // not named here, fails as well.
        Assert.Equal(new LaunchArgs
        {
            Headless = true, Frames = 600, Seed = -7, DataDir = "/tmp/m", Scene = "showcase", Design = "juniper", FrameSplit = true,
            Dev = true, HideUi = true, Roads = 16,
        }, args);
    }

    [Theory]
    [InlineData("--check-image out/a.png", "out/a.png", false)]
    [InlineData("--render-check", null, true)]
    public void CheckToolsAreSeparateLaunches(string line, string? image, bool render)
    {
        var (status, args, _, _) = Parse(line.Split(' '));
        Assert.Equal(0, status);
        // The properties not named must still hold their defaults: a check tool does not switch on
        // Headless or a frame count by itself.
        Assert.Equal(new LaunchArgs { CheckImage = image, RenderCheck = render }, args);
    }

    [Fact]
    public void NoOptionsMeansAWindowThatRunsUntilClosed()
    {
        var (status, args, _, _) = Parse();
        Assert.Equal(0, status);
        Assert.Equal(new LaunchArgs(), args);
    }

    /// <summary>
    /// Each case pairs a command line with a piece of the reason it must print. Where the value is
    /// out of range, the message must quote the limit or the number given, even for numbers that do
    /// not fit an int.
    /// </summary>
    [Theory]
    [InlineData("--frames x", "--frames: 'x' is not a whole number")]
    [InlineData("--frames -1", "--frames must be 0 or more")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed 1.5", "--seed: '1.5' is not a whole number")]
    [InlineData("--design blue", "--design: no design named 'blue' (known: cobalt, fennel, juniper, saffron)")]
    [InlineData("--scene nowhere", "--scene: no scene named 'nowhere' (known: loading, game")]
    [InlineData("--screenshot /no/such/folder/a.png", "--screenshot /no/such/folder/a.png: the folder /no/such/folder does not exist")]
    [InlineData("--screenshot /tmp", "--screenshot /tmp: it is a folder, not a file")]
    [InlineData("--screenshot /dev/null", "--screenshot /dev/null: it is not a regular file")]
    [InlineData("--screenshot /tmp/" + Long + ".png", "the file name is longer than 255 bytes")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--data-dir ", "--data-dir must not be empty")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--design-set uiFont=Comic", "'Comic' is not a value of uiFont")]
    [InlineData("--design-set uiColour=outer", "'uiColour' is not a design setting")]
    [InlineData("--design-set textShadow", "is not NAME=VALUE")]
    [InlineData("--design-set buttonScaling=big", "'big' is not a value of buttonScaling")]
    [InlineData("--design-set transparentColor=1,2,0", "transparentColor")]
    [InlineData("--design-set transparentColor=NaN,0,0", "'NaN,0,0' is not a value of transparentColor")]
    [InlineData("--hide-ui", "--hide-ui belongs to the developer tools; add --dev")]
    [InlineData("--roads 0", "--roads must be 1 or more, not 0")]
    [InlineData("--roads 65", "--roads must be 64 or fewer, not 65")]
    [InlineData("--roads many", "--roads: 'many' is not a whole number")]
    [InlineData("--frames 99999999999", "--frames: 99999999999 is too large (at most 2147483647)")]
    [InlineData("--levels -99999999999", "--levels must be 1 or more, not -99999999999")]
    public void BadCommandLinesExitWithStatusTwoAndSayWhy(string line, string expected)
    {
        // Splitting on single spaces keeps empty pieces: "--data-dir " becomes "--data-dir" and
        // "", which is how the empty value is tested, while "--frames" alone has no value at all.
        var (status, args, _, err) = Parse(line.Split(' '));
        Assert.Equal(LaunchCommand.UsageError, status);
        Assert.Null(args);
        // One line that says why, then the hint.
        var lines = err.TrimEnd().Split('\n');
        // Trimming the end drops the final line break, so a stack trace or a second complaint
        // would show up here as an extra line.
        Assert.Equal(2, lines.Length);
        Assert.Contains(expected, lines[0]);
        Assert.Equal(LaunchCommand.Hint, lines[1]);
    }

    [Fact]
    public void AScreenshotIntoAWritableFolderIsAccepted()
    {
        // A new folder for each run makes the listing below exact: whatever is in it was put there
        // by this test or by the check.
        string dir = Directory.CreateTempSubdirectory("mergetide-shot-").FullName;
        try
        {
            Assert.Equal(0, Parse("--screenshot", dir + "/new.png").Status);
            File.WriteAllText(dir + "/old.png", "");
            Assert.Equal(0, Parse("--screenshot", dir + "/old.png").Status);
            // Checking a path must leave nothing behind. new.png was accepted but not created, so
            // only the file written by the test itself may be listed.
            Assert.Equal(["old.png"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void HelpOffersOnlyScenesThatExist()
    {
        // Stays alive to the end of the method, so the scene names are resolved below while the
        // host still exists.
        using var host = new Engine.Testing.TestHost();
        var (_, _, output, _) = Parse("--help");
        // Single throws unless exactly one help line starts with --scene, so the wording of that
        // line is part of what this test relies on.
        string line = output.Split('\n').Single(l => l.TrimStart().StartsWith("--scene", StringComparison.Ordinal));
        // Takes the text between "scene:" (6 characters, hence the + 6) and the first semicolon. A
        // line with "scene: loading, game; more" gives " loading, game", and the split below trims
        // the names.
        string list = line[(line.IndexOf("scene:", StringComparison.Ordinal) + 6)..line.IndexOf(';')];
        var names = list.Split(',', StringSplitOptions.TrimEntries);
        // Proves that the list was really cut out of the help text before each name in it is
        // tried.
        Assert.Contains("game", names);
        // ResolveStartScene returns null for a name it does not know, so a scene offered by the
        // help but not registered fails here.
        Assert.All(names, n => Assert.NotNull(global::Desktop.Launcher.ResolveStartScene(n, TextWriter.Null)));
    }

    [Fact]
    public void DesignSettingsRepeatAndReachTheLaunch()
    {
        var (status, args, _, err) = Parse("--design-set", "uiFont=Titan", "--design-set", "uiOutline=BLACK", "--design-set", "textShadow=true",
            "--design-set", "sideScaling=12.5", "--design-set", "transparentColor=0.1,0.2,0.3");
        Assert.Equal(0, status);
        Assert.Equal("", err);
        // The settings must arrive as typed and in the order given: "BLACK" keeps its capitals and
        // 12.5 is still text.
        Assert.Equal(["uiFont=Titan", "uiOutline=BLACK", "textShadow=true", "sideScaling=12.5", "transparentColor=0.1,0.2,0.3"], args!.DesignSets);
    }

    [Fact]
    public void HelpListsTheOptionsAndRunsNothing()
    {
        var (status, args, output, _) = Parse("--help");
        Assert.Equal(0, status);
        // The status is the same as for a successful launch, so only the null Args shows that
        // nothing was run.
        Assert.Null(args);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--scene", "--design", "--design-set", "--screenshot", "--check-image", "--render-check", "--dev", "--hide-ui" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void TheReadmeNamesEveryOptionHelpLists()
    {
        var (_, _, output, _) = Parse("--help");
        // The tests run from a build output folder, so the loop climbs from there to the folder
        // that holds the solution file, where the README lies. At the root of the disk Parent is
        // null, which ends the loop and fails the assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mergetide.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        // Finds the options that open an indented help line; those mentioned later in a line are
        // not collected. --version is left out, so the README need not name it.
        var options = System.Text.RegularExpressions.Regex.Matches(output, @"^\s+(--[a-z][a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o != "--version").ToList();
        // Assert.All passes on an empty list, so this makes sure the pattern still matches the
        // layout of the help text.
        Assert.Contains("--autoplay", options);
        // Only the opening backtick is required, so the README may write an option together with
        // its value.
        Assert.All(options, o => Assert.Contains("`" + o, readme));
    }
}
