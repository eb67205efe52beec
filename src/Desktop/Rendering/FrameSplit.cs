using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Diagnostics only: where a drawn frame's time goes. Software GL defers rasterising until a flush,
/// so a plain stopwatch charges the scene's pixels to whatever flushes next (the interface texture
/// switch, the buffer swap). When switched on, every mark sends the pending batch and waits for the
/// GPU to finish, so each stage is charged its own work. That waiting makes the frame slower;
/// the normal figures come from a run without it.
/// </summary>
internal sealed class FrameSplit
{
    public enum Stage { Sky, Opaque, Transparent, Particles, Interface, Swap }

    private static readonly int _stageCount = Enum.GetValues<Stage>().Length;
    private readonly long[] _ticks = new long[_stageCount];
    private long _last;
    private int _frames;

    public static FrameSplit Off { get; } = new(false);

    public FrameSplit(bool enabled) => Enabled = enabled;

    public bool Enabled { get; }

    /// <summary>Starts a frame's split (after the engine step).</summary>
    public void Begin()
    {
        if (!Enabled)
            return;
        Finish();
        _last = Stopwatch.GetTimestamp();
        _frames++;
    }

    /// <summary>Charges the time since the last mark, GPU work included, to <paramref name="stage"/>.</summary>
    public void Mark(Stage stage)
    {
        if (!Enabled)
            return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)stage] += now - _last;
        _last = now;
    }

    public double MeanMicroseconds(Stage stage) => _frames == 0 ? 0 : _ticks[(int)stage] * 1e6 / Stopwatch.Frequency / _frames;

    public string Summary()
    {
        var parts = new string[_stageCount];
        for (int i = 0; i < _stageCount; i++)
            parts[i] = $"{(Stage)i} {MeanMicroseconds((Stage)i):F0}";
        return "split (us, GPU finished per stage): " + string.Join(", ", parts);
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlQueue.Finish();
    }

}
