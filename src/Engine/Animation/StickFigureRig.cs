using System.Numerics;

namespace Engine;

/// <summary>
/// A stick-built humanoid: a tree of limb pivots with capsule meshes, posed every frame from its
/// <see cref="Animator"/>: state "Run" (cadence scaled by the float "Flaut"), "Idle", "Dance" (the
/// integer "dance" picks one of five), and the jump pose while the bool "jump" is set.
/// Layout of the model object it builds: child 0 "Armature" (the pivots and limb renderers),
/// child 1 "Body" carrying the <see cref="FigureRenderer"/> that colours every limb at once,
/// child 2 "Shadow", a dark blob on the ground.
/// </summary>
public sealed class StickFigureRig : Component, IReusable
{
    public const string RunState = "Run";
    public const string IdleState = "Idle";
    public const string DanceState = "Dance";
    public const string DieState = "Die";
    public const string DanceParameter = "dance";
    public const string JumpParameter = "jump";
    public const string CadenceParameter = "Flaut";

    // The rig's working state comes from the engine context's spares and goes back when the rig is destroyed:
    // every scene load builds dozens of rigs. A destroyed rig has none (no joints, the neutral pose).
    private sealed class RigState
    {
        public readonly Transform?[] Joints = new Transform?[FigurePose.JointCount];
        public readonly Vector3[] RestPositions = new Vector3[FigurePose.JointCount];
        // what ApplyPose last gave each joint; NaN angles never match, so the first pose sets them all
        public readonly Vector3[] AppliedAngles = new Vector3[FigurePose.JointCount];
        public readonly Quaternion[] AppliedRotations = new Quaternion[FigurePose.JointCount];
        public FigurePose Pose;
        public FigurePose BlendFrom;

        public RigState() => Reset();

        public void Reset()
        {
            Array.Clear(Joints);
            Array.Clear(RestPositions);
            Array.Fill(AppliedAngles, new Vector3(float.NaN));
            Array.Clear(AppliedRotations);
            Pose = default;
            BlendFrom = default;
        }
    }

    private sealed class Spares
    {
        public readonly Stack<RigState> Free = new();
    }

    private RigState? _s = EngineContext.Current.State<Spares>().Free.TryPop(out var kept) ? kept : new RigState();
    private float _blendLeft;
    private int _seenStateChanges;
    private bool _wasJumping;
    private float _jumpTime;
    private bool _posedOnce;

    /// <summary>The state machine this rig follows; on the same object.</summary>
    public Animator? Animator { get; set; }

    public FigureRenderer? Renderer { get; set; }

    /// <summary>Seconds over which a switch of state or jump blends into the new pose; 0 snaps.</summary>
    public float BlendSeconds { get; set; } = 0.12f;

    /// <summary>The pose applied in the last frame.</summary>
    public FigurePose Pose => _s?.Pose ?? default;

    public Transform? GetJoint(FigureJoint joint) => _s?.Joints[(int)joint];

    internal override void ResetForReuse()
    {
        if (_s != null) _s.Reset();
        else _s = EngineContext.Current.State<Spares>().Free.TryPop(out var spare) ? spare : new RigState();
        _blendLeft = 0f;
        _seenStateChanges = 0;
        _wasJumping = false;
        _jumpTime = 0f;
        _posedOnce = false;
        Animator = null;
        Renderer = null;
        BlendSeconds = 0.12f;
    }

    protected internal override void OnDestroy()
    {
        if (_s == null) return;
        _s.Reset();
        EngineContext.Current.State<Spares>().Free.Push(_s);
        _s = null;
    }

    /// <summary>
    /// Builds a rig model as a new child "Model" of <paramref name="parent"/> and returns its rig;
    /// the animator sits on the model object.
    /// </summary>
    public static StickFigureRig Build(SceneObject parent, Material bodyMaterial) => Build(parent, bodyMaterial, null);

    /// <summary>As <see cref="Build(SceneObject, Material)"/>, with the objects and components made or taken back by <paramref name="kit"/>.</summary>
    public static StickFigureRig Build(SceneObject parent, Material bodyMaterial, KeptTree? kit)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(bodyMaterial);
        var model = KeptTree.Object(kit, "Model", parent.Transform);
        var animator = KeptTree.Add<Animator>(kit, model);
        animator.AddParameter(CadenceParameter, AnimatorParameterType.Float, 1f);
        animator.AddParameter(DanceParameter, AnimatorParameterType.Int);
        animator.AddParameter(JumpParameter, AnimatorParameterType.Bool);
        animator.AddState(IdleState, 3f);
        animator.AddState(RunState, FigurePoses.StrideSeconds, CadenceParameter);
        animator.AddState(DanceState, 1f);
        // A long state, so the clock never wraps round into a second fall.
        animator.AddState(DieState, 60f);

        var rig = KeptTree.Add<StickFigureRig>(kit, model);
        rig.Animator = animator;

        // torso, head, and upper arm, forearm, thigh and shin on each side
        var limbs = SpareArrays<MeshRenderer>.Rent(10);
        int limbCount = 0;
        Transform root = rig.Joint(kit, FigureJoint.Root, "Armature", model.Transform, new(0f, StickFigureDimensions.HipHeight, 0f));
        Transform spine = rig.Joint(kit, FigureJoint.Spine, "Spine", root, Vector3.Zero);
        limbs[limbCount++] = Limb(kit, spine, FigureMeshes.Torso, bodyMaterial);
        Transform head = rig.Joint(kit, FigureJoint.Head, "Head", spine, new(0f, StickFigureDimensions.NeckHeight, 0f));
        limbs[limbCount++] = Limb(kit, head, FigureMeshes.Head, bodyMaterial);
        foreach (bool left in (ReadOnlySpan<bool>)[true, false])
        {
            float side = left ? -1f : 1f;
            Transform shoulder = rig.Joint(kit, left ? FigureJoint.ShoulderL : FigureJoint.ShoulderR, left ? "ShoulderL" : "ShoulderR", spine,
                new(side * StickFigureDimensions.ShoulderHalfWidth, StickFigureDimensions.ShoulderHeight, 0f));
            limbs[limbCount++] = Limb(kit, shoulder, FigureMeshes.UpperArm, bodyMaterial);
            Transform elbow = rig.Joint(kit, left ? FigureJoint.ElbowL : FigureJoint.ElbowR, left ? "ElbowL" : "ElbowR", shoulder,
                new(0f, -StickFigureDimensions.UpperArmLength, 0f));
            limbs[limbCount++] = Limb(kit, elbow, FigureMeshes.Forearm, bodyMaterial);
            Transform hip = rig.Joint(kit, left ? FigureJoint.HipL : FigureJoint.HipR, left ? "HipL" : "HipR", root,
                new(side * StickFigureDimensions.HipHalfWidth, 0f, 0f));
            limbs[limbCount++] = Limb(kit, hip, FigureMeshes.Thigh, bodyMaterial);
            Transform knee = rig.Joint(kit, left ? FigureJoint.KneeL : FigureJoint.KneeR, left ? "KneeL" : "KneeR", hip,
                new(0f, -StickFigureDimensions.ThighLength, 0f));
            limbs[limbCount++] = Limb(kit, knee, FigureMeshes.Shin, bodyMaterial);
        }

        var body = KeptTree.Object(kit, "Body", model.Transform);
        var renderer = KeptTree.Add<FigureRenderer>(kit, body);
        renderer.SetLimbs(limbs);
        renderer.Material = bodyMaterial;
        rig.Renderer = renderer;

        // Grounds the body; stays flat on the floor whatever the pose, and keeps its own colour.
        var shadow = KeptTree.Add<MeshRenderer>(kit, KeptTree.Object(kit, "Shadow", model.Transform));
        shadow.Mesh = FigureMeshes.Shadow;
        shadow.Material = FigureMeshes.ShadowMaterial;
        shadow.CastShadows = false;
        rig.ApplyPose();
        return rig;
    }

    protected internal override void OnLateUpdate() => UpdatePose(Time.DeltaTime);

    /// <summary>Poses the body for the animator's current state; the frame loop calls it after all updates.</summary>
    public void UpdatePose(float dt)
    {
        var s = _s;
        if (Animator == null || s == null) return;
        FigurePose target = default;
        bool jumping = Animator.GetBool(JumpParameter);
        if (jumping && !_wasJumping) _jumpTime = 0f;
        if (jumping) _jumpTime += MathF.Max(0f, dt);
        if (jumping) FigurePoses.Jump(_jumpTime, ref target);
        else if (Animator.IsInState(RunState)) FigurePoses.Run(Animator.NormalizedTime, ref target);
        else if (Animator.IsInState(DieState)) FigurePoses.Die(Animator.StateTime, ref target);
        else if (Animator.IsInState(DanceState)) FigurePoses.Dance(Animator.GetInteger(DanceParameter), Animator.StateTime, ref target);
        else FigurePoses.Idle(Animator.StateTime, ref target);

        bool switched = jumping != _wasJumping || Animator.StateChanges != _seenStateChanges;
        _wasJumping = jumping;
        _seenStateChanges = Animator.StateChanges;
        if (switched && _posedOnce && BlendSeconds > 0f)
        {
            s.BlendFrom = s.Pose;
            _blendLeft = BlendSeconds;
        }
        if (_blendLeft > 0f)
        {
            _blendLeft = MathF.Max(0f, _blendLeft - MathF.Max(0f, dt));
            s.Pose = FigurePose.Lerp(target, s.BlendFrom, _blendLeft / BlendSeconds);
        }
        else s.Pose = target;
        _posedOnce = true;
        ApplyPose();
    }

    private void ApplyPose()
    {
        var s = _s;
        if (s == null) return;
        for (int i = 0; i < FigurePose.JointCount; i++)
        {
            Transform? t = s.Joints[i];
            if (t == null) continue;
            // A joint whose angles and rotation are as this rig last left them keeps its rotation
            // (elbows and the root while running); anything else is set again.
            Vector3 angles = s.Pose.Angles[i];
            if (!SameBits(angles, s.AppliedAngles[i]) || !SameBits(t.LocalRotation, s.AppliedRotations[i]))
            {
                t.LocalRotation = MathUtil.Euler(angles);
                s.AppliedAngles[i] = angles;
                s.AppliedRotations[i] = t.LocalRotation;
            }
            if (i == (int)FigureJoint.Root) t.LocalPosition = s.RestPositions[i] + s.Pose.RootOffset;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private Transform Joint(KeptTree? kit, FigureJoint joint, string name, Transform parent, Vector3 position)
    {
        var obj = KeptTree.Object(kit, name, parent);
        obj.Transform.LocalPosition = position;
        _s!.Joints[(int)joint] = obj.Transform;
        _s.RestPositions[(int)joint] = position;
        return obj.Transform;
    }

    private static MeshRenderer Limb(KeptTree? kit, Transform joint, Mesh mesh, Material material)
    {
        var renderer = KeptTree.Add<MeshRenderer>(kit, joint.SceneObject);
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
