namespace Engine;

/// <summary>
/// The procedural motions of a stick rig. Each writes a whole pose from a clock so that
/// poses are pure functions of time and can be checked without a scene.
/// Joint conventions: limbs hang along -y from their pivots; negative pitch swings a limb forward,
/// raise lifts an arm or leg sideways away from the body, knees bend backward and elbows forward.
/// </summary>
public static class FigurePoses
{
    public const int DanceCount = 5;

    /// <summary>Seconds of one running stride (left and right step) at cadence 1.</summary>
    public const float StrideSeconds = 0.62f;

    /// <summary>Hip to sole with straight legs; lets crouching poses keep the feet on the ground.</summary>
    public const float LegLength = StickFigureDimensions.ThighLength + StickFigureDimensions.ShinLength;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Running, <paramref name="strides"/> strides into the cycle (fractions loop).</summary>
    public static void Run(float strides, ref FigurePose pose)
    {
        pose = default;
        float a = strides * Tau;
        float s = MathF.Sin(a);
        Leg(ref pose, left: true, forward: 38f * s, raise: 2f, knee: 12f + 48f * MathF.Max(0f, MathF.Sin(a + 2.3f)));
        Leg(ref pose, left: false, forward: -38f * s, raise: 2f, knee: 12f + 48f * MathF.Max(0f, MathF.Sin(a + 2.3f + MathF.PI)));
        Arm(ref pose, left: true, forward: -40f * s, raise: 10f, elbow: 85f);
        Arm(ref pose, left: false, forward: 40f * s, raise: 10f, elbow: 85f);
        pose[FigureJoint.Spine] = new(14f + 3f * MathF.Abs(s), 9f * s, 0f);
        pose[FigureJoint.Head] = new(-8f, -5f * s, 0f);
        pose.RootOffset = new(0f, 0.035f * MathF.Abs(s) - 0.015f, 0f);
    }

    /// <summary>Standing and breathing, <paramref name="seconds"/> into the state.</summary>
    public static void Idle(float seconds, ref FigurePose pose)
    {
        pose = default;
        float breath = MathF.Sin(seconds * Tau / 3f);
        float look = MathF.Sin(seconds * Tau / 5.3f);
        Arm(ref pose, left: true, forward: 4f, raise: 7f + 2f * breath, elbow: 14f);
        Arm(ref pose, left: false, forward: 4f, raise: 7f + 2f * breath, elbow: 14f);
        Leg(ref pose, left: true, forward: 0f, raise: 4f, knee: 4f);
        Leg(ref pose, left: false, forward: 0f, raise: 4f, knee: 4f);
        pose[FigureJoint.Spine] = new(2f + 1.5f * breath, 0f, 0f);
        pose[FigureJoint.Head] = new(-2f + 2f * breath, 12f * look, 0f);
        pose.RootOffset = new(0f, -0.005f * (1f - breath), 0f);
    }

    /// <summary>One of <see cref="DanceCount"/> dances; numbers outside 0..4 wrap round.</summary>
    public static void Dance(int dance, float seconds, ref FigurePose pose)
    {
        pose = default;
        float beat = seconds * Tau; // one sway a second, two beats
        switch (((dance % DanceCount) + DanceCount) % DanceCount)
        {
            case 0: Wave(beat, ref pose); break;
            case 1: JumpingJack(beat, ref pose); break;
            case 2: Spin(seconds, beat, ref pose); break;
            case 3: Disco(beat, ref pose); break;
            default: Chicken(beat, ref pose); break;
        }
    }

    /// <summary>In the air: knees tucked, arms thrown up.</summary>
    public static void Jump(float seconds, ref FigurePose pose)
    {
        pose = default;
        float flail = MathF.Sin(seconds * Tau * 3f);
        Arm(ref pose, left: true, forward: -20f, raise: 150f + 8f * flail, elbow: 15f);
        Arm(ref pose, left: false, forward: -20f, raise: 150f - 8f * flail, elbow: 15f);
        Leg(ref pose, left: true, forward: 60f, raise: 6f, knee: 100f);
        Leg(ref pose, left: false, forward: 45f, raise: 6f, knee: 80f);
        pose[FigureJoint.Spine] = new(12f, 0f, 0f);
        pose[FigureJoint.Head] = new(-15f, 0f, 0f);
        pose.RootOffset = new(0f, 0.05f, 0f);
    }

    /// <summary>Seconds the fall of <see cref="Die"/> takes; after it the body lies still.</summary>
    public const float DieFallSeconds = 0.55f;

    /// <summary>Knocked over backwards: it topples about the hips, lands flat on its back with limbs spread, and stays down.</summary>
    public static void Die(float seconds, ref FigurePose pose)
    {
        pose = default;
        float t = Math.Clamp(seconds / DieFallSeconds, 0f, 1f);
        // Falls slowly at first and fast at the end, like a body tipping over.
        float fall = t * t;
        Arm(ref pose, left: true, forward: 20f * fall, raise: 15f + 70f * fall, elbow: 10f + 20f * fall);
        Arm(ref pose, left: false, forward: 20f * fall, raise: 15f + 70f * fall, elbow: 10f + 20f * fall);
        Leg(ref pose, left: true, forward: 10f * fall, raise: 4f + 14f * fall, knee: 10f * fall);
        Leg(ref pose, left: false, forward: 4f * fall, raise: 4f + 10f * fall, knee: 25f * fall);
        pose[FigureJoint.Root] = new(-88f * fall, 0f, 0f);
        pose[FigureJoint.Head] = new(-10f * fall, 25f * fall, 0f);
        // Down from hip height to a body's thickness above the floor.
        float rest = StickFigureDimensions.TorsoRadius;
        pose.RootOffset = new(0f, -(StickFigureDimensions.HipHeight - rest) * fall, 0f);
    }

    // Arms overhead swaying like an audience at a concert.
    private static void Wave(float beat, ref FigurePose pose)
    {
        float sway = MathF.Sin(beat);
        float bounce = MathF.Abs(MathF.Sin(beat));
        Arm(ref pose, left: true, forward: 0f, raise: 155f + 15f * sway, elbow: 20f);
        Arm(ref pose, left: false, forward: 0f, raise: 155f - 15f * sway, elbow: 20f);
        Crouch(ref pose, 8f + 14f * bounce, raise: 5f);
        pose[FigureJoint.Spine] = new(0f, 0f, 12f * sway);
        pose[FigureJoint.Head] = new(-10f, 0f, 8f * sway);
        pose.RootOffset = new(0.03f * sway, pose.RootOffset.Y, 0f);
    }

    // Arms and legs open and close with a hop on every beat.
    private static void JumpingJack(float beat, ref FigurePose pose)
    {
        float open = 0.5f - 0.5f * MathF.Cos(beat * 2f);
        Arm(ref pose, left: true, forward: 0f, raise: 15f + 155f * open, elbow: 5f);
        Arm(ref pose, left: false, forward: 0f, raise: 15f + 155f * open, elbow: 5f);
        Leg(ref pose, left: true, forward: 0f, raise: 3f + 22f * open, knee: 6f);
        Leg(ref pose, left: false, forward: 0f, raise: 3f + 22f * open, knee: 6f);
        pose[FigureJoint.Head] = new(-5f, 0f, 0f);
        pose.RootOffset = new(0f, 0.08f * MathF.Abs(MathF.Sin(beat)), 0f);
    }

    // Turning on the spot with the arms out like a top.
    private static void Spin(float seconds, float beat, ref FigurePose pose)
    {
        float wobble = MathF.Sin(beat * 2f);
        Arm(ref pose, left: true, forward: 0f, raise: 90f + 10f * wobble, elbow: 0f);
        Arm(ref pose, left: false, forward: 0f, raise: 90f - 10f * wobble, elbow: 0f);
        Leg(ref pose, left: true, forward: 0f, raise: 2f, knee: 5f);
        Leg(ref pose, left: false, forward: -35f, raise: 8f, knee: 70f);
        pose[FigureJoint.Spine] = new(-6f, 0f, 0f);
        pose[FigureJoint.Head] = new(-18f, 0f, 0f);
        pose[FigureJoint.Root] = new(0f, (seconds * 300f) % 360f, 0f);
        pose.RootOffset = new(0f, 0.015f * MathF.Abs(wobble), 0f);
    }

    // Pointing up to the right, then down to the left, hand on hip, hips swinging.
    private static void Disco(float beat, ref FigurePose pose)
    {
        float sway = MathF.Sin(beat);
        float up = Smooth(0.5f + 0.5f * MathF.Sin(beat * 2f));
        Arm(ref pose, left: false, forward: -20f - 30f * (1f - up), raise: 25f + 120f * up, elbow: 5f);
        Arm(ref pose, left: true, forward: 0f, raise: 45f, elbow: 115f);
        Leg(ref pose, left: true, forward: 0f, raise: 6f, knee: 6f);
        Leg(ref pose, left: false, forward: -15f * up, raise: 10f, knee: 35f * up);
        pose[FigureJoint.Spine] = new(0f, -15f * up, -10f * sway);
        pose[FigureJoint.Head] = new(-10f * up, -25f * up, 0f);
        pose.RootOffset = new(0.035f * sway, 0f, 0f);
    }

    // Deep bouncing squat with flapping elbows and a pecking head.
    private static void Chicken(float beat, ref FigurePose pose)
    {
        float depth = 0.5f + 0.5f * MathF.Sin(beat * 2f);
        float flap = 0.5f + 0.5f * MathF.Sin(beat * 4f);
        Arm(ref pose, left: true, forward: -10f, raise: 20f + 55f * flap, elbow: 150f);
        Arm(ref pose, left: false, forward: -10f, raise: 20f + 55f * flap, elbow: 150f);
        Crouch(ref pose, 25f + 40f * depth, raise: 14f);
        pose[FigureJoint.Spine] = new(28f, 0f, 0f);
        pose[FigureJoint.Head] = new(-30f + 25f * flap, 0f, 0f);
    }

    // Bent knees with both feet kept on the ground: the root sinks as far as the legs shorten.
    private static void Crouch(ref FigurePose pose, float hipForward, float raise)
    {
        Leg(ref pose, left: true, forward: hipForward, raise: raise, knee: 2f * hipForward);
        Leg(ref pose, left: false, forward: hipForward, raise: raise, knee: 2f * hipForward);
        float drop = LegLength * (1f - MathF.Cos(hipForward * MathF.PI / 180f));
        pose.RootOffset = new(pose.RootOffset.X, pose.RootOffset.Y - drop, pose.RootOffset.Z);
    }

    private static void Arm(ref FigurePose pose, bool left, float forward, float raise, float elbow)
    {
        pose[left ? FigureJoint.ShoulderL : FigureJoint.ShoulderR] = new(-forward, 0f, left ? -raise : raise);
        pose[left ? FigureJoint.ElbowL : FigureJoint.ElbowR] = new(-elbow, 0f, 0f);
    }

    private static void Leg(ref FigurePose pose, bool left, float forward, float raise, float knee)
    {
        pose[left ? FigureJoint.HipL : FigureJoint.HipR] = new(-forward, 0f, left ? -raise : raise);
        pose[left ? FigureJoint.KneeL : FigureJoint.KneeR] = new(knee, 0f, 0f);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
