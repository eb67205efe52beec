using System.Numerics;

namespace Engine;

/// <summary>
/// Moves its scene object along a <see cref="SplinePath"/> by game time and turns it to the direction of travel.
/// Progress is a percent of the path's length, kept inside the clip range.
/// </summary>
public sealed class PathFollower : Component, IReusable
{
    // Closer than this to an end (as a fraction of the clip range) counts as there, so rounding never leaves 0.9999999.
    private const double EndSnap = 1e-9;

    private SplinePath? _path;
    private double _percent;
    private double _clipFrom;
    private double _clipTo = 1.0;
    private PathSample _sample = PathSample.Identity;
    private Rigidbody? _body;

    /// <summary>The path to follow; null stands still.</summary>
    public SplinePath? Path
    {
        get => _path;
        set
        {
            _path = value;
            _percent = ClampToClip(_percent);
        }
    }

    /// <summary>Advances only while set.</summary>
    public bool Follow { get; set; }

    /// <summary>World units per second along the path (uniform mode); negative runs backwards.</summary>
    public float FollowSpeed { get; set; } = 1f;

    /// <summary>Seconds to cross the clip range (time mode).</summary>
    public float FollowDuration { get; set; } = 1f;

    public PathFollowMode FollowMode { get; set; } = PathFollowMode.Uniform;
    public PathWrapMode WrapMode { get; set; } = PathWrapMode.Default;
    public PathPhysicsMode PhysicsMode { get; set; } = PathPhysicsMode.Direct;

    /// <summary>Current direction of travel; ping-pong flips it at the ends.</summary>
    public PathDirection Direction { get; set; } = PathDirection.Forward;

    /// <summary>Offset from the path: x along the sample's right, y along its up.</summary>
    public Vector2 MotionOffset { get; set; }

    public bool ApplyPosition { get; set; } = true;
    public bool ApplyRotation { get; set; } = true;

    /// <summary>Start of the part of the path the follower runs on, 0 to 1.</summary>
    public double ClipFrom
    {
        get => _clipFrom;
        set { _clipFrom = SplineCurve.Clamp01(value); _percent = ClampToClip(_percent); }
    }

    /// <summary>End of the part of the path the follower runs on, 0 to 1.</summary>
    public double ClipTo
    {
        get => _clipTo;
        set { _clipTo = SplineCurve.Clamp01(value); _percent = ClampToClip(_percent); }
    }

    /// <summary>Progress along the whole path, 0 to 1; exactly the clip end once reached. Setting it fires no events.</summary>
    public double Percent
    {
        get => _percent;
        set => SetPercent(value);
    }

    /// <summary>Raised on reaching the clip end while moving forward (each lap in loop mode).</summary>
    public event Action? EndReached;

    /// <summary>Raised on reaching the clip start while moving backward.</summary>
    public event Action? BeginningReached;

    /// <summary>Jumps to a percent and moves the object there, without raising events.</summary>
    public void SetPercent(double value)
    {
        _percent = ClampToClip(double.IsNaN(value) ? 0.0 : value);
        Apply();
    }

    /// <summary>Places the object on the path at the current percent now (after the path or offsets changed).</summary>
    public void Rebuild()
    {
        _percent = ClampToClip(_percent);
        Apply();
    }

    protected internal override void OnUpdate()
    {
        if (PhysicsMode == PathPhysicsMode.Direct) Advance(Time.DeltaTime);
    }

    internal override void ResetForReuse()
    {
        _path = null;
        _percent = _clipFrom = 0.0;
        _clipTo = 1.0;
        _sample = PathSample.Identity;
        _body = null;
        Follow = false;
        FollowSpeed = FollowDuration = 1f;
        FollowMode = PathFollowMode.Uniform;
        WrapMode = PathWrapMode.Default;
        PhysicsMode = PathPhysicsMode.Direct;
        Direction = PathDirection.Forward;
        MotionOffset = Vector2.Zero;
        ApplyPosition = ApplyRotation = true;
        // the last scene's listeners are gone with their scripts
        EndReached = null;
        BeginningReached = null;
    }

    protected internal override void OnPhysicsStep()
    {
        if (PhysicsMode == PathPhysicsMode.RigidBody) Advance(Time.FixedDeltaTime);
    }

    /// <summary>One step of <paramref name="seconds"/> of travel (the frame update calls it with game time).</summary>
    public void Advance(float seconds)
    {
        if (!Follow || _path == null || !(seconds > 0f)) return;
        double from = Math.Min(_clipFrom, _clipTo), to = Math.Max(_clipFrom, _clipTo), span = to - from;
        double length = _path.Length;
        if (length <= 0 || span <= 0)
        {
            SetPercent(from);
            return;
        }

        double delta = FollowMode == PathFollowMode.Time
            ? (FollowDuration > 0f ? span * seconds / FollowDuration : span)
            : FollowSpeed * (double)seconds / length;
        if (double.IsNaN(delta) || double.IsInfinity(delta)) return;
        if (Direction == PathDirection.Backward) delta = -delta;

        double p = ClampToClip(_percent) + delta;
        switch (WrapMode)
        {
            case PathWrapMode.Loop:
                if (p >= to - EndSnap * span && delta > 0)
                {
                    p = from + Repeat(Math.Max(0.0, p - to), span);
                    _percent = p;
                    Apply();
                    EndReached?.Invoke();
                    return;
                }
                if (p <= from + EndSnap * span && delta < 0)
                {
                    p = to - Repeat(Math.Max(0.0, from - p), span);
                    _percent = p;
                    Apply();
                    BeginningReached?.Invoke();
                    return;
                }
                break;
            case PathWrapMode.PingPong:
                if (p >= to - EndSnap * span && delta > 0)
                {
                    _percent = Math.Max(from, to - Math.Min(p - to, span));
                    Direction = Direction == PathDirection.Forward ? PathDirection.Backward : PathDirection.Forward;
                    Apply();
                    EndReached?.Invoke();
                    return;
                }
                if (p <= from + EndSnap * span && delta < 0)
                {
                    _percent = Math.Min(to, from + Math.Min(from - p, span));
                    Direction = Direction == PathDirection.Forward ? PathDirection.Backward : PathDirection.Forward;
                    Apply();
                    BeginningReached?.Invoke();
                    return;
                }
                break;
            default:
            {
                bool wasAtEnd = _percent >= to, wasAtStart = _percent <= from;
                if (p >= to - EndSnap * span)
                {
                    _percent = to;
                    Apply();
                    if (!wasAtEnd && delta > 0) EndReached?.Invoke();
                    return;
                }
                if (p <= from + EndSnap * span)
                {
                    _percent = from;
                    Apply();
                    if (!wasAtStart && delta < 0) BeginningReached?.Invoke();
                    return;
                }
                break;
            }
        }
        _percent = p;
        Apply();
    }

    private void Apply()
    {
        if (_path == null) return;
        _path.Evaluate(_percent, ref _sample);
        if (ApplyPosition)
        {
            var pos = _sample.Position + _sample.Right * MotionOffset.X + _sample.Up * MotionOffset.Y;
            if (PhysicsMode == PathPhysicsMode.RigidBody && Body() is { IsKinematic: false } rb)
            {
                // Inside a physics step the body is driven there by velocity, so contacts still see it move; elsewhere it jumps.
                if (Time.InPhysicsStep && Time.FixedDeltaTime > 0f) rb.Velocity = (pos - Transform.Position) / Time.FixedDeltaTime;
                else
                {
                    Transform.Position = pos;
                    rb.Velocity = Vector3.Zero;
                }
            }
            else Transform.Position = pos;
        }
        if (ApplyRotation)
        {
            bool backwards = (Direction == PathDirection.Backward) != (FollowMode == PathFollowMode.Uniform && FollowSpeed < 0f);
            Transform.Rotation = backwards ? MathUtil.LookRotation(-_sample.Forward, _sample.Up) : _sample.Rotation;
        }
    }

    // looked up once and kept until that body goes, instead of a component search every frame
    private Rigidbody? Body()
    {
        if (_body == null || _body.IsDestroyed) _body = GetComponent<Rigidbody>();
        return _body;
    }

    private double ClampToClip(double p) => Math.Clamp(p, Math.Min(_clipFrom, _clipTo), Math.Max(_clipFrom, _clipTo));

    private static double Repeat(double v, double span) => span > 0 ? v - Math.Floor(v / span) * span : 0.0;

}
