using System.Diagnostics;

namespace Desktop.Headless;

/// <summary>
/// Per-frame cost of a run. The first frames (JIT, first scene build) are warm-up and left out of
/// the mean, the worst frame and the allocation figure, so those describe the steady state.
/// </summary>
public sealed class FrameStats
{
    public const int DefaultWarmupFrames = 60;

    private readonly int _warmup;
    private long _frameStart;
    private long _allocAtSteady;
    private long _allocAtEnd;
    private long _steadyTicks;
    private long _worstTicks;

    public FrameStats(int? plannedFrames = null)
    {
        // Short runs keep most of their frames for the figures.
        _warmup = plannedFrames is { } n && n < 2 * DefaultWarmupFrames ? n / 4 : DefaultWarmupFrames;
    }

    public int Frames { get; private set; }
    public int SteadyFrames => Math.Max(0, Frames - _warmup);

    public void BeginFrame()
    {
        if (Frames == _warmup)
            _allocAtSteady = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long ticks = Stopwatch.GetTimestamp() - _frameStart;
        if (Frames >= _warmup)
        {
            _allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
            Record(ticks);
        }
        Frames++;
    }

    /// <summary>Counts one steady frame of the given length (also used by tests).</summary>
    internal void Record(long ticks)
    {
        _steadyTicks += ticks;
        if (ticks > _worstTicks)
            _worstTicks = ticks;
    }

    public double MeanMicroseconds => SteadyFrames == 0 ? 0 : _steadyTicks * 1e6 / Stopwatch.Frequency / SteadyFrames;
    public double WorstMicroseconds => _worstTicks * 1e6 / Stopwatch.Frequency;
    public double AllocBytesPerFrame => SteadyFrames == 0 ? 0 : (double)(_allocAtEnd - _allocAtSteady) / SteadyFrames;
}
