/*
 * Forwards each property to the Clock of the current engine context, so contexts keep separate
 * time. BeginFrame advances the clocks, NextPhysicsStep is then called until it returns false, and
 * EndPhysicsSteps puts the frame's own DeltaTime back. Real time grows by the full frame length,
 * game time by the capped and scaled one.
 */
namespace Engine;

/// <summary>Game time (scaled) and real time of the current frame.</summary>
public static class Time
{
    private static Clock C => EngineContext.Current.Clock;

    /// <summary>Game seconds since the last frame; the fixed step while a physics step runs.</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// A float loses precision as time grows: from 131072 seconds on its values lie 1/64 s apart,
    /// so long-running comparisons need the double version.
    /// </summary>
    public static float TimeSinceStart => (float)C.TimeSinceStartAsDouble;
    public static double TimeSinceStartAsDouble => C.TimeSinceStartAsDouble;
    public static float RealTimeSinceStart => (float)C.RealTimeSinceStartAsDouble;
    public static double RealTimeSinceStartAsDouble => C.RealTimeSinceStartAsDouble;
    public static int FrameCount => C.FrameCount;
    public static bool InPhysicsStep => C.InPhysicsStep;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    /// <summary>Physics steps caught up in one frame at most; the rest of a long stall is dropped.</summary>
    public static int MaxPhysicsStepsPerFrame
    {
        get => C.MaxPhysicsStepsPerFrame;
        set => C.MaxPhysicsStepsPerFrame = value;
    }

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>The clocks of one engine context.</summary>
    internal sealed class Clock
    {
        private float _timeScale = 1f;
        private float _frameDelta;
        /// <summary>
        /// Game seconds not yet used up by physics steps; a remainder shorter than one step carries
        /// over to the next frame.
        /// </summary>
        private double _accumulator;

        public float DeltaTime { get; private set; }
        public float UnscaledDeltaTime { get; private set; }
        public double TimeSinceStartAsDouble { get; private set; }
        public double RealTimeSinceStartAsDouble { get; private set; }
        public int FrameCount { get; private set; }
        public bool InPhysicsStep { get; private set; }
        public float FixedDeltaTime { get; set; } = 1f / 60f;
        public float MaximumDeltaTime { get; set; } = 1f / 3f;
        public int MaxPhysicsStepsPerFrame { get; set; } = 8;

        public float TimeScale
        {
            get => _timeScale;
            // Negative scales become 0 and non-finite ones 1, so game time can stand still but not
            // run backwards.
            set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
        }

        public void BeginFrame(float realDelta)
        {
            if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
            FrameCount++;
            UnscaledDeltaTime = realDelta;
            RealTimeSinceStartAsDouble += realDelta;
            // The cap applies before the scale: a 1 s stall advances game time by 1/3 s at scale 1
            // and by 2/3 s at scale 2.
            _frameDelta = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
            DeltaTime = _frameDelta;
            TimeSinceStartAsDouble += _frameDelta;
            _accumulator += _frameDelta;
        }

        /// <summary>Takes one fixed step off the accumulated game time if enough has gathered.</summary>
        public bool NextPhysicsStep(ref int stepsThisFrame)
        {
            float dt = FixedDeltaTime;
            if (dt <= 0f || _accumulator + 1e-9 < dt) return false;
            if (stepsThisFrame >= MaxPhysicsStepsPerFrame)
            {
                // With the default settings a frame capped at 1/3 s holds 20 steps of 1/60 s; 8
                // run and the time of the other 12 is discarded here. The game clock has already
                // counted it, so it moves ahead of the simulated steps.
                _accumulator = 0;
                return false;
            }
            _accumulator -= dt;
            stepsThisFrame++;
            InPhysicsStep = true;
            DeltaTime = dt;
            return true;
        }

        public void EndPhysicsSteps()
        {
            InPhysicsStep = false;
            DeltaTime = _frameDelta;
        }
    }
}
