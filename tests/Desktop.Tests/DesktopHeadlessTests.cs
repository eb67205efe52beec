/*
 * Checks the figures a headless run reports and the path from a launch plan to its final JSON
 * line. The smaller tests feed RunSummary, RaceFrameStats, FrameTimeHistogram and FrameStats by
 * hand, partly with made-up durations, so the expected numbers do not depend on the machine's
 * speed. The last test runs HeadlessRunner for real and reads the summary back from the console.
 * That run changes process-wide state such as Console.Out, which is why the class belongs to a
 * shared test collection and holds its own TestHost.
 */
using Corekit;
using System.Text.Json;
using Desktop;
using Desktop.Cli;
using Desktop.Headless;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps in-process
/// launches apart.
/// </summary>
[Collection(InProcessLaunch.Name)]
public sealed class DesktopHeadlessTests : IDisposable
{
    // the launcher's restarts stay in this test's own context
    private readonly Engine.Testing.TestHost _context = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so each case gets
    /// its own context.
    /// </summary>
    public void Dispose() => _context.Dispose();

    [Fact]
    public void SummaryIsOneJsonLineWithTheRunFields()
    {
        // The mean and worst times are written with one decimal: 123.45 must come out as 123.5 and
        // 900.04 as 900.0.
        var line = new RunSummary(2, 3, 1, 600, 10.0, 0.5, 123.45, 900.04, 0).ToJsonLine();
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("levelsWon").GetInt32());
        Assert.Equal(3, root.GetProperty("currentLevel").GetInt32());
        Assert.Equal(1, root.GetProperty("scene").GetInt32());
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, root.GetProperty("simSeconds").GetDouble());
        Assert.Equal(0.5, root.GetProperty("wallSeconds").GetDouble());
        Assert.Equal(123.5, root.GetProperty("meanUsPerFrame").GetDouble());
        Assert.Equal(900.0, root.GetProperty("worstUsPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("allocBytesPerFrame").GetDouble());
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)] // the race ended inside the frame: a finish, not a race frame
    [InlineData(false, true, 0)] // the race started inside the frame
    public void RaceFiguresCountOnlyFramesRacedThroughout(bool atStart, bool atEnd, int counted)
    {
        // A frame counts only if the race was on at both its start and its end, so frames that
        // contain a start or a finish do not distort the figures.
        var race = new RaceFrameStats();
        race.BeginFrame(atStart);
        race.EndFrame(atEnd);
        Assert.Equal(counted, race.Frames);
    }

    [Fact]
    public void SummaryCarriesTheRaceFigures()
    {
        // The race figures are set by name on top of the positional ones and are rounded the same
        // way: 42.04 to 42.0 and 11.26 to 11.3.
        var line = new RunSummary(1, 1, 1, 10, 1, 1, 1, 1, 1)
        {
            RaceFrames = 7,
            RaceMeanUsPerFrame = 42.04,
            RaceWorstUsPerFrame = 300,
            RaceAllocBytesPerFrame = 0,
            RaceMedianUsPerFrame = 11.26,
            RaceP99UsPerFrame = 250,
        }.ToJsonLine();
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(7, root.GetProperty("raceFrames").GetInt32());
        Assert.Equal(42.0, root.GetProperty("raceMeanUsPerFrame").GetDouble());
        Assert.Equal(300, root.GetProperty("raceWorstUsPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("raceAllocBytesPerFrame").GetDouble());
        Assert.Equal(11.3, root.GetProperty("raceMedianUsPerFrame").GetDouble());
        Assert.Equal(250, root.GetProperty("raceP99UsPerFrame").GetDouble());
    }

    /// <summary>
    /// Each case gives the frame times, the median and p99 in microseconds. The results are bin
    /// middles: 50 lies in the bin from 50.0 to 50.1 and gives 50.05, while 5000 lies in a bin 10
    /// wide and gives 5005. The middle is capped at the longest frame, so 12.34 is not reported as
    /// 12.35.
    /// </summary>
    public static TheoryData<double[], double, double> PercentileCases() => new()
    {
        // no frames
        { [], 0, 0 },
        // one frame: every percentile is that frame (the bin middle, never past the frame itself)
        { [12.34], 12.34, 12.34 },
        // 100 frames of 1..100 µs: nearest rank 50 and 99
        { Enumerable.Range(1, 100).Select(i => (double)i).ToArray(), 50.05, 99.05 },
        // a long tail in the coarse bins; p99 lands on the slow frame
        { [.. Enumerable.Repeat(10.0, 98), 5000, 7000], 10.05, 5005 },
        // past the last bin the longest frame is reported
        { [.. Enumerable.Repeat(10.0, 98), 200_000, 300_000], 10.05, 300_000 },
    };

    [Theory]
    [MemberData(nameof(PercentileCases))]
    public void HistogramGivesMedianAndP99(double[] frameUs, double median, double p99)
    {
        var h = new FrameTimeHistogram();
        foreach (var us in frameUs) h.AddMicroseconds(us);
        // Compared to two decimals, which is enough to tell a bin middle such as 10.05 from the
        // raw time of 10.
        Assert.Equal(median, h.Percentile(0.5), 2);
        Assert.Equal(p99, h.Percentile(0.99), 2);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void CollectionsInsideRaceFramesAreCounted(bool racing, int counted)
    {
        var race = new RaceFrameStats();
        race.BeginFrame(racing);
        // Forces a collection between the start and the end of the first frame. The second frame
        // has none, so a total of 1 shows that each frame adds only its own collections.
        GC.Collect(0);
        race.EndFrame(racing);
        race.BeginFrame(racing);
        race.EndFrame(racing);
        Assert.Equal(counted, race.Collections);
    }

    [Fact]
    public void RaceMedianAndP99ComeFromRaceFramesOnly()
    {
        var race = new RaceFrameStats();
        // Stopwatch ticks in one microsecond, because Record takes raw ticks. A 10 MHz clock gives
        // 10.
        long us = System.Diagnostics.Stopwatch.Frequency / 1_000_000;
        for (int i = 0; i < 99; i++) race.Record(20 * us, 0);
        race.Record(900 * us, 0);
        // With 99 frames of 20 µs and one of 900 µs, rank 99 of 100 is still a 20 µs frame,
        // reported as its bin middle of 20.05.
        Assert.Equal(20.05, race.MedianMicroseconds, 2);
        Assert.Equal(20.05, race.P99Microseconds, 2);
        // One more slow frame makes 101, and 99 percent of that rounds up to rank 100, the first
        // slow one. The cap at the longest frame makes the result exactly 900.
        race.Record(900 * us, 0);
        Assert.Equal(900, race.P99Microseconds, 2);
    }

    [Fact]
    public void NonFiniteFiguresStillMakeValidJson()
    {
        // JSON has no literal for NaN or infinity, so a raw value would make Parse throw. The
        // infinite mean must be written as 0 instead.
        var line = new RunSummary(0, 0, 0, 0, 0, double.NaN, double.PositiveInfinity, 0, double.NaN).ToJsonLine();
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(0, doc.RootElement.GetProperty("meanUsPerFrame").GetDouble());
    }

    /// <summary>
    /// The cases fit a warm-up of a quarter of the planned frames, rounded down and at most 60: 100
    /// gives 25, 2 gives 0 and 600 stops at 60. A run without a planned length uses 60.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData(600, 60)]
    [InlineData(100, 25)]
    [InlineData(2, 0)]
    public void WarmupFramesStayOutOfTheFigures(int? planned, int warmup)
    {
        var stats = new FrameStats(planned);
        // An open-ended run is stood for by 200 frames, of which 140 must count as steady.
        int frames = planned ?? 200;
        for (int i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }
        Assert.Equal(frames, stats.Frames);
        Assert.Equal(frames - warmup, stats.SteadyFrames);
    }

    [Fact]
    public void WorstFrameIsTheLongestSteadyOne()
    {
        // With no planned frames there is no warm-up, so the very first record already counts.
        var stats = new FrameStats(0);
        stats.Record(10);
        // A thousandth of a second in ticks, or 1000 µs. It sits between two short frames, so
        // neither the first nor the last record can pass for the worst.
        stats.Record(System.Diagnostics.Stopwatch.Frequency / 1000);
        stats.Record(20);
        Assert.Equal(1000, stats.WorstMicroseconds, 3);
    }

    /// <summary>
    /// Without a name the launch starts at index 0, and upper or lower case makes no difference.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("showcase", 3)]
    [InlineData("SHOWCASE", 3)]
    [InlineData("game", 1)]
    public void StartSceneComesFromTheRegisteredNames(string? name, int index)
    {
        Assert.Equal(index, Launcher.ResolveStartScene(name, TextWriter.Null));
    }

    [Fact]
    public void UnknownSceneNamesTheKnownOnes()
    {
        var error = new StringWriter();
        Assert.Null(Launcher.ResolveStartScene("nowhere", error));
        Assert.Contains("'nowhere'", error.ToString());
        Assert.Contains("showcase", error.ToString());
    }

    [Fact]
    public void HeadlessRunAppliesTheLaunchAndEndsWithTheSummary()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergetide-test-" + Guid.NewGuid().ToString("N"));
        // The 3 is the start scene's index and must come back as "scene" in the summary.
        var plan = new BootPlan(new LaunchArgs { Headless = true, Frames = 30, DataDir = dir, Design = "fennel", Seed = 5 }, 3);
        var saved = Console.Out;
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so the finally block puts it back even if the
        // run throws.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, HeadlessRunner.Run(plan));
        }
        finally
        {
            Console.SetOut(saved);
        }
        Assert.Equal(dir, App.PersistentDataPath);
        Assert.Equal("fennel", LaunchOptions.Design);
        // Other output may come before the summary, but the summary must be the last line.
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        using var doc = JsonDocument.Parse(last);
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("scene").GetInt32());
        // 30 frames make half a second because the simulation advances 1/60 s per frame, whatever
        // the real time taken.
        Assert.Equal(0.5, doc.RootElement.GetProperty("simSeconds").GetDouble(), 3);
    }
}
