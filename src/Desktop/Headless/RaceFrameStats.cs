using System.Diagnostics;

namespace Desktop.Headless;

/// <summary>
/// Cost of the frames in which a race was running from start to end, apart from menus,
/// panels and scene loads, so the race's own steady cost can be read off the summary.
/// </summary>
public sealed class RaceFrameStats
{
    private long _start;
    private long _allocStart;
    private bool _counting;
    private long _ticks;
    private long _worstTicks;
    private long _bytes;
    private int _collectionsAtStart;
    private readonly FrameTimeHistogram _histogram = new();

    public int Frames { get; private set; }

    /// <summary>Garbage collections that ran inside counted race frames (each one paused the race).</summary>
    public int Collections { get; private set; }

    public void BeginFrame(bool raceRunning)
    {
        _counting = raceRunning;
        if (!raceRunning) return;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _collectionsAtStart = GC.CollectionCount(0);
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Counts the frame if the race was still running when it ended.</summary>
    public void EndFrame(bool raceRunning)
    {
        if (!_counting) return;
        long ticks = Stopwatch.GetTimestamp() - _start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _counting = false;
        if (!raceRunning) return;
        // every collection includes the youngest generation, so its count covers them all
        Collections += GC.CollectionCount(0) - _collectionsAtStart;
        Record(ticks, bytes);
    }

    internal void Record(long ticks, long bytes)
    {
        Frames++;
        _ticks += ticks;
        _bytes += bytes;
        if (ticks > _worstTicks) _worstTicks = ticks;
        _histogram.Add(ticks);
    }

    public double MeanMicroseconds => Frames == 0 ? 0 : _ticks * 1e6 / Stopwatch.Frequency / Frames;
    public double WorstMicroseconds => _worstTicks * 1e6 / Stopwatch.Frequency;
    public double AllocBytesPerFrame => Frames == 0 ? 0 : (double)_bytes / Frames;
    public double MedianMicroseconds => _histogram.Percentile(0.5);
    public double P99Microseconds => _histogram.Percentile(0.99);
}
