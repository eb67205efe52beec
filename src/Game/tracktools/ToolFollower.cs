using System.Numerics;
using Corekit;
using Engine;

namespace TrackTools;

/// <summary>
/// Runs its carrier along a path with a <see cref="PathFollower"/> once the race runs, and steers the carrier's
/// first child, the runner, sideways across the track by dragging, within a border either side.
/// The <see cref="EffectiveRange"/> and <see cref="Performance"/> groups are kept as settings and applied by nothing.
/// </summary>
public sealed partial class ToolFollower : Behaviour
{
    /// <summary>Clip start of the run: the runner starts a little way in, off the track's very end.</summary>
    public const double ClipStart = 0.025;

    /// <summary>Largest turn of the runner towards its sideways movement, in degrees.</summary>
    public const float MaxTurn = 45f;

    public static ToolFollower? Singleton { get => PerRun.Singleton; set => PerRun.Singleton = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public ToolFollower? Singleton;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public MainProperties mainProperties = new();
    public ExtraProperties extraProperties = new();
    public EffectiveRange effectiveRange = new();
    public Performance performance = new();

    public PathFollower? follower;

    private Transform? _child;
    private bool _once;
    private float _xInputPosition;
    private float _distance;
    private Vector3 _v3temp;
    private bool _warnedNoGenerator;

    /// <summary>The runner being steered; null when the carrier has no child.</summary>
    public Transform? Runner => _child;

    /// <summary>Whether the run has been started (speed or duration applied).</summary>
    public bool Started => _once;

    protected override void OnStart()
    {
        Singleton = this;
        AddNeededComponents();
        // Same finger travel as a share of the screen steers the same on every screen width.
        extraProperties.leftRightSensivity /= Input.ScreenWidth / 720f;
        if (Transform.ChildCount > 0) _child = Transform.GetChild(0);
        else Log.Warning($"{Name}: no child to steer; the follower runs without steering");
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    public void AddNeededComponents()
    {
        follower = SceneObject.AddComponent<PathFollower>();
        var path = mainProperties.splineObject?.GetComponent<SplinePath>()
            ?? (SplinePath.All.Count > 0 ? SplinePath.All[0] : null);
        if (path == null) Log.Warning($"{Name}: no SplinePath to follow; it stays where it is");
        follower.Path = path;
        follower.Follow = true;
        float h = mainProperties.followerHeight;
        Transform.Position = new Vector3(0f, h, 0f);
        follower.MotionOffset = new Vector2(0f, h);
        follower.ClipFrom = ClipStart;
        follower.FollowSpeed = 0f;
    }

    protected override void OnUpdate()
    {
        if (!CK.isGame || _once) return;
        SetSplineToFollow();
        _once = true;
    }

    public void SetSplineToFollow()
    {
        if (follower == null) return;
        Log.Info("2");
        var m = mainProperties;
        if (m.currentFollowModeTimeOrSpeed == SpeedOrDurationMode.Speed)
        {
            follower.FollowMode = PathFollowMode.Uniform;
            follower.FollowSpeed = m.speedOrTimeValue;
        }
        else
        {
            follower.FollowMode = PathFollowMode.Time;
            follower.FollowDuration = m.speedOrTimeValue;
        }
        follower.WrapMode = extraProperties.currentWrapMode switch
        {
            WrapMode.Loop => PathWrapMode.Loop,
            WrapMode.PingPong => PathWrapMode.PingPong,
            _ => PathWrapMode.Default,
        };
        follower.PhysicsMode = extraProperties.currentPhysicsMode == PhysicsMode.Body ? PathPhysicsMode.RigidBody : PathPhysicsMode.Direct;
    }

    protected override void OnLateUpdate()
    {
        var x = extraProperties;
        if (!x.followerAlive || follower == null) return;
        var mode = mainProperties.currentMoveMode;
        if (Input.PointerDown)
        {
            if (CK.isGame)
            {
                follower.Follow = true;
                if (mode == MoveMode.LeftRightMovement) _xInputPosition = Input.PointerPosition.X;
            }
            if (!x.useOwnBorders) BordersFromGenerator();
        }
        if (Input.PointerHeld && mode == MoveMode.LeftRightMovement)
        {
            Steer(Input.PointerPosition.X - _xInputPosition);
            _xInputPosition = Input.PointerPosition.X;
        }
        if (Input.PointerUp && mode == MoveMode.OnlyForward) follower.Follow = false;
        CheckForEnd();
    }

    /// <summary>One steering frame for a sideways pointer movement of <paramref name="pixels"/>.</summary>
    public void Steer(float pixels)
    {
        if (_child == null) return;
        var x = extraProperties;
        _distance = pixels;
        var local = _child.LocalPosition;
        _v3temp = local with { X = local.X + _distance * x.leftRightSensivity / 25f };
        float t = Math.Clamp(Time.DeltaTime, 0f, 1f);
        _child.LocalPosition = Vector3.Lerp(local, _v3temp, t);
        float now = _child.LocalPosition.X;
        if (x.rotateWhileMoving && now >= -x.borderValue && now <= x.borderValue)
        {
            // Capped, so a fast drag (a far target) never wraps the turn round to the other side.
            float turn = Math.Clamp((_v3temp.X - now) * 10f, -MaxTurn, MaxTurn);
            _child.LocalRotation = Quaternion.Slerp(_child.LocalRotation, MathUtil.Euler(0f, turn, 0f), t);
        }
        CheckBorders(t);
    }

    public void CheckBorders() => CheckBorders(Math.Clamp(Time.DeltaTime, 0f, 1f));

    private void CheckBorders(float t)
    {
        if (_child == null) return;
        float border = extraProperties.borderValue;
        var p = _child.LocalPosition;
        if (p.X > border) Clamp(p with { X = border }, t);
        p = _child.LocalPosition;
        if (p.X < -border) Clamp(p with { X = -border }, t);
    }

    // At a border the runner stops there and its turn relaxes towards straight ahead.
    private void Clamp(Vector3 at, float t)
    {
        _child!.LocalPosition = at;
        _child.LocalRotation = Quaternion.Slerp(_child.LocalRotation, Quaternion.Identity, t);
    }

    public void CheckForEnd()
    {
        if (follower != null && follower.Percent == 1.0) follower.Follow = false;
    }

    // Half the generator's track width, unless it places its objects by an own offset.
    private void BordersFromGenerator()
    {
        var g = ToolSplineMap.Singleton;
        if (g == null)
        {
            if (!_warnedNoGenerator) Log.Warning($"{Name}: no spline map generator to take the borders from; keeping {extraProperties.borderValue}");
            _warnedNoGenerator = true;
            return;
        }
        var sc = g.scaleClass;
        bool own = g.spawn.ownLeftRightOffset;
        if (sc.constantScale && !sc.equallyScaledXY && !own) extraProperties.borderValue = (sc.xScale.Length > 0 ? sc.xScale[0] : 1f) * 0.5f;
        if (sc.equallyScaledXY && !sc.constantScale && !own) extraProperties.borderValue = sc.equalScaleValue * 0.5f;
    }
}
