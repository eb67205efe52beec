using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Testing;

/// <summary>
/// Drives the real engine for tests through the same <see cref="EngineHost"/> the game and the benches use:
/// fixed 1/60 s frames, scripted pointer and keys, a captured log. Creating one gives the calling test a
/// fresh engine context of its own (so tests run side by side); disposing ends it.
/// </summary>
public sealed class TestHost : IDisposable
{
    private Vector2 _pointer;
    private bool _held;

    public TestHost(int seed = 1, int width = 720, int height = 1280)
    {
        Engine.StartLocal(seed);
        Log.AddSink(LogSink);
        Screen(width, height);
    }

    /// <summary>The engine host the frames run through (frame count, timings).</summary>
    public EngineHost Engine { get; } = new();

    public ListLogSink LogSink { get; } = new();
    public float FrameSeconds { get; set; } = 1f / 60f;

    public void Screen(int width, int height) => Input.FeedScreen(width, height);

    public void Register(int buildIndex, string name, Action builder) => SceneManager.Register(buildIndex, name, builder);

    /// <summary>Loads a registered scene at once.</summary>
    public void LoadScene(int buildIndex) => SceneManager.LoadNow(buildIndex);

    /// <summary>Builds objects in one batch, as a scene builder would, so their OnCreate sees the fields set here.</summary>
    public T Build<T>(Func<T> build)
    {
        using var scope = EngineLoop.Build();
        return build();
    }

    public void Frame() => Engine.Step(FrameSeconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames of <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>
    /// Steps until the condition holds. When it still fails after <paramref name="maxFrames"/> frames this
    /// throws with what it waited for: the condition's own text unless the caller words the failure.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 6000, [CallerArgumentExpression(nameof(condition))] string? waitingFor = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (condition()) return;
        throw new WaitTimedOutException($"gave up after {maxFrames} frames ({maxFrames * FrameSeconds:0.##} s of game) on: {waitingFor}");
    }

    public void Press(Vector2 pixel)
    {
        _pointer = pixel;
        _held = true;
        Input.FeedPointer(true, pixel);
    }

    public void MovePointer(Vector2 pixel)
    {
        _pointer = pixel;
        Input.FeedPointer(_held, pixel);
    }

    public void Release()
    {
        _held = false;
        Input.FeedPointer(false, _pointer);
    }

    /// <summary>Press, hold one frame, release, one more frame.</summary>
    public void Tap(Vector2 pixel)
    {
        Press(pixel);
        Frame();
        Release();
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Press(from);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, (float)i / frames));
            Frame();
        }
        Release();
        Frame();
    }

    /// <summary>The key goes down in the next frame, which is run.</summary>
    public void Key(Key key)
    {
        Input.FeedKey(key);
        Frame();
    }

    public IEnumerable<string> LogLines => LogSink.Lines;

    public void Dispose() => Engine.EndLocal();
}

/// <summary>A test host waited for something that never came.</summary>
public sealed class WaitTimedOutException(string message) : Exception(message);
