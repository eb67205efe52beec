namespace Engine;

/// <summary>Game time (scaled) and real time of the current frame.</summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Game seconds since the last frame; the fixed step while a physics step runs.</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeSinceStart => (float)TimeSinceStartAsDouble;
    public static double TimeSinceStartAsDouble { get; private set; }
    public static float RealTimeSinceStart => (float)RealTimeSinceStartAsDouble;
    public static double RealTimeSinceStartAsDouble { get; private set; }
    public static int FrameCount { get; private set; }
    public static bool InPhysicsStep { get; private set; }
    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>A real frame longer than this counts as this long, so one stall cannot flood the game.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Physics steps caught up in one frame at most; the rest of a long stall is dropped.</summary>
    public static int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    private static float frameDelta;
    private static double accumulator;

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStartAsDouble += realDelta;
        frameDelta = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        DeltaTime = frameDelta;
        TimeSinceStartAsDouble += frameDelta;
        accumulator += frameDelta;
    }

    /// <summary>Takes one fixed step off the accumulated game time if enough has gathered.</summary>
    internal static bool NextPhysicsStep(ref int stepsThisFrame)
    {
        float dt = FixedDeltaTime;
        if (dt <= 0f || accumulator + 1e-9 < dt) return false;
        if (stepsThisFrame >= MaxPhysicsStepsPerFrame)
        {
            accumulator = 0;
            return false;
        }
        accumulator -= dt;
        stepsThisFrame++;
        InPhysicsStep = true;
        DeltaTime = dt;
        return true;
    }

    internal static void EndPhysicsSteps()
    {
        InPhysicsStep = false;
        DeltaTime = frameDelta;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = frameDelta = 0f;
        TimeSinceStartAsDouble = RealTimeSinceStartAsDouble = accumulator = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        FixedDeltaTime = 1f / 60f;
        MaximumDeltaTime = 1f / 3f;
        MaxPhysicsStepsPerFrame = 8;
    }
}
