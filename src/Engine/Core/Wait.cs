namespace Engine;

public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
}

/// <summary>What a frame task waits for before it goes on. A struct, so yielding allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}

/// <summary>A running frame task; stop it through its owner or directly.</summary>
public sealed class FrameTask
{
    internal FrameTask(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal double ResumeAt;
    internal bool RealTime;
    internal int ResumeFrame;
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Routine.Dispose();
    }
}
