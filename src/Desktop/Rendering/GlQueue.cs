using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// The GL command queue, for the two calls raylib does not expose. Under software GL (llvmpipe) the
/// rasteriser threads start on a frame's triangles only when the queue is flushed; without one, that is
/// the buffer swap, and the main thread's triangle set-up and the threads' pixels run one after the other.
/// </summary>
internal static class GlQueue
{
    private static bool _missing;

    /// <summary>Hands what is queued to the GPU (the rasteriser threads) without waiting for it.</summary>
    public static void Flush() => Call(glFlush);

    /// <summary>Waits until the GPU has done everything queued, where GL can be reached this way.</summary>
    public static void Finish() => Call(glFinish);

    private static void Call(Action gl)
    {
        if (_missing)
            return;
        try
        {
            gl();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Missing();
        }
    }

    private static void Missing()
    {
        _missing = true;
        Engine.Log.Warning("GL: libGL.so.1 is not reachable here; frames are drawn without early flushes and timed without waiting for the GPU");
    }

    [DllImport("libGL.so.1")]
    private static extern void glFlush();

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
