/*
 * Gathers a finished run's figures into one immutable record and turns it into a single line of
 * JSON. Of reads the level counters and active scene from static state and the rest from its
 * arguments, so it has to run after the last frame and before anything resets that state.
 * ToJsonLine then works from the stored values alone, rounding the fractional ones as it writes.
 */
using System.Text;
using System.Text.Json;

namespace Desktop.Headless;

/// <summary>The one JSON line a run ends with, headless or in the window.</summary>
public sealed record RunSummary(
    int LevelsWon,
    int CurrentLevel,
    int Scene,
    int Frames,
    double SimSeconds,
    double WallSeconds,
    double MeanUsPerFrame,
    double WorstUsPerFrame,
    double AllocBytesPerFrame)
{
    /// <summary>Frames in which a race ran throughout, and their cost.</summary>
    public int RaceFrames { get; init; }
    public double RaceMeanUsPerFrame { get; init; }
    public double RaceWorstUsPerFrame { get; init; }
    /// <summary>
    /// Counts allocations of the thread that runs the frames; those of background threads are not
    /// in it.
    /// </summary>
    public double RaceAllocBytesPerFrame { get; init; }
    public double RaceMedianUsPerFrame { get; init; }
    /// <summary>
    /// Read from histogram bins, so it is a bin's middle rather than an exact frame length: 1234.56
    /// µs is counted as 1234.55.
    /// </summary>
    public double RaceP99UsPerFrame { get; init; }
    /// <summary>Garbage collections during the run, and those inside race frames.</summary>
    public int Collections { get; init; }
    /// <summary>
    /// A frame counts here only if the race was running at both its start and its end.
    /// </summary>
    public int RaceCollections { get; init; }

    /// <summary>The summary of a finished run of <paramref name="host"/>, the same for the window and headless.</summary>
    public static RunSummary Of(Engine.EngineHost host, double wallSeconds, FrameStats stats, RaceFrameStats race, int collections) =>
        new(Corekit.RunStats.LevelsWon, Corekit.RunStats.CurrentLevel, Engine.SceneManager.ActiveScene.BuildIndex, host.Frames,
            host.SimulatedSeconds, wallSeconds, stats.MeanMicroseconds, stats.WorstMicroseconds, stats.AllocBytesPerFrame)
        {
            RaceFrames = race.Frames,
            RaceMeanUsPerFrame = race.MeanMicroseconds,
            RaceWorstUsPerFrame = race.WorstMicroseconds,
            RaceAllocBytesPerFrame = race.AllocBytesPerFrame,
            RaceMedianUsPerFrame = race.MedianMicroseconds,
            RaceP99UsPerFrame = race.P99Microseconds,
            Collections = collections,
            RaceCollections = race.Collections,
        };

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that would lose text.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("levelsWon", LevelsWon);
            w.WriteNumber("currentLevel", CurrentLevel);
            w.WriteNumber("scene", Scene);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("simSeconds", Round(SimSeconds, 3));
            w.WriteNumber("wallSeconds", Round(WallSeconds, 3));
            w.WriteNumber("meanUsPerFrame", Round(MeanUsPerFrame, 1));
            w.WriteNumber("worstUsPerFrame", Round(WorstUsPerFrame, 1));
            w.WriteNumber("allocBytesPerFrame", Round(AllocBytesPerFrame, 1));
            w.WriteNumber("raceFrames", RaceFrames);
            w.WriteNumber("raceMeanUsPerFrame", Round(RaceMeanUsPerFrame, 1));
            w.WriteNumber("raceWorstUsPerFrame", Round(RaceWorstUsPerFrame, 1));
            // Two digits keep rare allocations visible: 40 bytes over 1000 frames is 0.04, which
            // one digit would turn into 0.
            w.WriteNumber("raceAllocBytesPerFrame", Round(RaceAllocBytesPerFrame, 2));
            w.WriteNumber("raceMedianUsPerFrame", Round(RaceMedianUsPerFrame, 1));
            w.WriteNumber("raceP99UsPerFrame", Round(RaceP99UsPerFrame, 1));
            w.WriteNumber("collections", Collections);
            w.WriteNumber("raceCollections", RaceCollections);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// NaN and infinities become 0 because the JSON writer throws on them. Halves go away from
    /// zero, so 0.25 to one digit gives 0.3, not 0.2.
    /// </summary>
    private static double Round(double v, int digits) =>
        double.IsFinite(v) ? Math.Round(v, digits, MidpointRounding.AwayFromZero) : 0;
}
