namespace Engine;

/// <summary>Runs one frame of the engine in its fixed order.</summary>
public static class EngineLoop
{
    private static readonly List<Action> PreUpdateHooks = new();
    private static readonly List<Action> ResetHooks = new();

    /// <summary>
    /// Input snapshot, physics steps (components, then the physics world and its trigger events), updates,
    /// frame tasks, delayed calls, late updates, then destroys and a pending scene change.
    /// With <see cref="FrameProfile"/> on, every phase is timed into it.
    /// </summary>
    public static void Frame(float realDeltaSeconds)
    {
        // Read once so a bench switching profiling on mid-frame never laps from an unset mark.
        bool timed = FrameProfile.Enabled;
        var m = timed ? FrameProfile.Mark.Now() : default;
        Time.BeginFrame(realDeltaSeconds);
        Input.Snapshot();
        World.RunStarts();
        Lap(timed, "starts", ref m);

        int steps = 0;
        while (Time.NextPhysicsStep(ref steps))
        {
            if (timed) m = FrameProfile.Mark.Now();
            World.RunPhysicsSteps();
            Lap(timed, "physics components", ref m);
            Physics.Simulate(Time.FixedDeltaTime);
            Lap(timed, "physics simulate", ref m);
            World.RunStarts();
            Lap(timed, "starts", ref m);
        }
        Time.EndPhysicsSteps();

        if (timed) m = FrameProfile.Mark.Now();
        for (int i = 0; i < PreUpdateHooks.Count; i++) PreUpdateHooks[i]();
        Lap(timed, "pre-update", ref m);
        World.RunStarts();
        Lap(timed, "starts", ref m);
        World.RunUpdates();
        Lap(timed, "updates", ref m);
        Scheduler.RunTasks();
        Lap(timed, "tasks", ref m);
        Scheduler.RunCalls();
        Lap(timed, "delayed calls", ref m);
        World.RunLateUpdates();
        Lap(timed, "late updates", ref m);
        World.FlushDestroys();
        SceneManager.EndOfFrame();
        World.FlushDestroys();
        Lap(timed, "destroys and scene load", ref m);
    }

    /// <summary>Books the phase that began at <paramref name="m"/> and starts the next one.</summary>
    private static void Lap(bool timed, string phase, ref FrameProfile.Mark m)
    {
        if (!timed) return;
        FrameProfile.AddPhase(phase, m);
        m = FrameProfile.Mark.Now();
    }

    /// <summary>Runs after the input snapshot and physics, before any update (the interface event system).</summary>
    internal static void AddPreUpdate(Action hook)
    {
        if (!PreUpdateHooks.Contains(hook)) PreUpdateHooks.Add(hook);
    }

    /// <summary>A module's static state to clear when the engine resets.</summary>
    public static void AddResetHook(Action hook)
    {
        if (!ResetHooks.Contains(hook)) ResetHooks.Add(hook);
    }

    public static int LiveObjectCount => World.LiveObjectCount;
    public static int PendingDelayedCalls => Scheduler.PendingCallCount;
    public static int RunningFrameTasks => Scheduler.RunningTaskCount;

    /// <summary>Destroys every object and clears all engine state (tests and host restarts).</summary>
    public static void Reset()
    {
        SceneManager.DestroyAll();
        World.FlushDestroys();
        World.Reset();
        Scheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        App.Reset();
        RenderSettings.Reset();
        foreach (var hook in ResetHooks) hook();
    }

    /// <summary>Builds objects in one batch: their OnCreate runs when the batch ends, after all fields are set.</summary>
    public static BuildScope Build() => new();

    public readonly struct BuildScope : IDisposable
    {
        public BuildScope() => World.BeginBatch();
        public void Dispose() => World.EndBatch();
    }
}
