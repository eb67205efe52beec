namespace Engine;

/// <summary>Runs one frame of the engine in its fixed order.</summary>
public static class EngineLoop
{
    private static readonly List<Action> PreUpdateHooks = new();
    private static readonly List<Action> ResetHooks = new();

    /// <summary>
    /// Input snapshot, physics steps (components, then the physics world and its trigger events), updates,
    /// frame tasks, delayed calls, late updates, then destroys and a pending scene change.
    /// </summary>
    public static void Frame(float realDeltaSeconds)
    {
        if (FrameProfile.Enabled)
        {
            ProfiledFrame(realDeltaSeconds);
            return;
        }
        Time.BeginFrame(realDeltaSeconds);
        Input.Snapshot();
        World.RunStarts();

        int steps = 0;
        while (Time.NextPhysicsStep(ref steps))
        {
            World.RunPhysicsSteps();
            Physics.Simulate(Time.FixedDeltaTime);
            World.RunStarts();
        }
        Time.EndPhysicsSteps();

        for (int i = 0; i < PreUpdateHooks.Count; i++) PreUpdateHooks[i]();
        World.RunStarts();
        World.RunUpdates();
        Scheduler.RunTasks();
        Scheduler.RunCalls();
        World.RunLateUpdates();
        World.FlushDestroys();
        SceneManager.EndOfFrame();
        World.FlushDestroys();
    }

    /// <summary>The same frame, with every phase timed into <see cref="FrameProfile"/>.</summary>
    private static void ProfiledFrame(float realDeltaSeconds)
    {
        var m = FrameProfile.Mark.Now();
        Time.BeginFrame(realDeltaSeconds);
        Input.Snapshot();
        World.RunStarts();
        FrameProfile.AddPhase("starts", m);

        int steps = 0;
        while (Time.NextPhysicsStep(ref steps))
        {
            m = FrameProfile.Mark.Now();
            World.RunPhysicsSteps();
            FrameProfile.AddPhase("physics components", m);
            m = FrameProfile.Mark.Now();
            Physics.Simulate(Time.FixedDeltaTime);
            FrameProfile.AddPhase("physics simulate", m);
            m = FrameProfile.Mark.Now();
            World.RunStarts();
            FrameProfile.AddPhase("starts", m);
        }
        Time.EndPhysicsSteps();

        m = FrameProfile.Mark.Now();
        for (int i = 0; i < PreUpdateHooks.Count; i++) PreUpdateHooks[i]();
        FrameProfile.AddPhase("pre-update", m);
        m = FrameProfile.Mark.Now();
        World.RunStarts();
        FrameProfile.AddPhase("starts", m);
        m = FrameProfile.Mark.Now();
        World.RunUpdates();
        FrameProfile.AddPhase("updates", m);
        m = FrameProfile.Mark.Now();
        Scheduler.RunTasks();
        FrameProfile.AddPhase("tasks", m);
        m = FrameProfile.Mark.Now();
        Scheduler.RunCalls();
        FrameProfile.AddPhase("delayed calls", m);
        m = FrameProfile.Mark.Now();
        World.RunLateUpdates();
        FrameProfile.AddPhase("late updates", m);
        m = FrameProfile.Mark.Now();
        World.FlushDestroys();
        SceneManager.EndOfFrame();
        World.FlushDestroys();
        FrameProfile.AddPhase("destroys and scene load", m);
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
