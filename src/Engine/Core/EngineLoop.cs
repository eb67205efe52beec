namespace Engine;

/// <summary>Runs one frame of the engine in its fixed order.</summary>
public static class EngineLoop
{
    /// <summary>
    /// Input snapshot, fixed steps (components, then the steps modules registered there, such as the physics
    /// world), the steps registered before the updates (interface events, platform callbacks, agents), updates,
    /// frame tasks, delayed calls, late updates, then destroys and a pending scene change.
    /// With <see cref="FrameProfile"/> on, every phase is timed into it.
    /// </summary>
    public static void Frame(float realDeltaSeconds)
    {
        var ctx = EngineContext.Current;
        var world = ctx.World;
        var clock = ctx.Clock;
        var frameSteps = ctx.Steps;
        // Read once so a bench switching profiling on mid-frame never laps from an unset mark.
        bool timed = FrameProfile.Enabled;
        var m = timed ? FrameProfile.Mark.Now() : default;
        clock.BeginFrame(realDeltaSeconds);
        ctx.Input.Snapshot();
        world.RunStarts();
        Lap(timed, "starts", ref m);

        int steps = 0;
        while (clock.NextPhysicsStep(ref steps))
        {
            if (timed) m = FrameProfile.Mark.Now();
            world.RunPhysicsSteps();
            Lap(timed, "physics components", ref m);
            frameSteps.Run(FramePoint.FixedStep, clock.FixedDeltaTime, timed, ref m);
            world.RunStarts();
            Lap(timed, "starts", ref m);
        }
        clock.EndPhysicsSteps();

        if (timed) m = FrameProfile.Mark.Now();
        frameSteps.Run(FramePoint.BeforeUpdate, clock.DeltaTime, false, ref m);
        Lap(timed, "pre-update", ref m);
        world.RunStarts();
        Lap(timed, "starts", ref m);
        world.RunUpdates();
        Lap(timed, "updates", ref m);
        ctx.Scheduler.RunTasks();
        Lap(timed, "tasks", ref m);
        ctx.Scheduler.RunCalls();
        Lap(timed, "delayed calls", ref m);
        world.RunLateUpdates();
        Lap(timed, "late updates", ref m);
        world.FlushDestroys();
        ctx.Scenes.EndOfFrame();
        world.FlushDestroys();
        Lap(timed, "destroys and scene load", ref m);
    }

    /// <summary>Books the phase that began at <paramref name="m"/> and starts the next one.</summary>
    private static void Lap(bool timed, string phase, ref FrameProfile.Mark m)
    {
        if (!timed) return;
        FrameProfile.AddPhase(phase, m);
        m = FrameProfile.Mark.Now();
    }

    public static int LiveObjectCount => EngineContext.Current.World.LiveObjectCount;
    public static int PendingDelayedCalls => EngineContext.Current.Scheduler.PendingCallCount;

    /// <summary>Destroys every object and starts the engine afresh in a new context (tests and host restarts).</summary>
    public static void Reset() => EngineContext.Restart();

    /// <summary>Builds objects in one batch: their OnCreate runs when the batch ends, after all fields are set.</summary>
    public static BuildScope Build() => new();

    public readonly struct BuildScope : IDisposable
    {
        private readonly World _world;

        public BuildScope()
        {
            _world = EngineContext.Current.World;
            _world.BeginBatch();
        }

        public void Dispose() => _world.EndBatch();
    }
}
