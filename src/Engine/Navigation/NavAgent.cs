/*
 * Moves one agent at a time over a grid surface, driven by a per-frame call to Step. Setters such
 * as SetDestination only record a wish and raise _needsPlan; the next Step reattaches to the
 * surface if needed, lets Plan fill the corner list, and then has Move steer along it or CrossLink
 * carry the agent over a jump. The simulated position lives in _position and is copied to the
 * transform by WriteTransform, which also remembers what it wrote so that a move made from outside
 * can be noticed. Corners, goal and remembered cells are only meaningful for the surface build
 * they were made on, so attaching again calls for a new plan.
 */
using System.Numerics;

namespace Engine;

/// <summary>The off-mesh link an agent is crossing.</summary>
public readonly record struct OffMeshLinkData(bool Valid, Vector3 StartPos, Vector3 EndPos);

/// <summary>
/// Walks its object over the navigation surface of its agent type towards <see cref="Destination"/>, keeping
/// to the ground and its height. Steps steeper than the type can walk are crossed by off-mesh links along a
/// short jump arc. While the way to the destination is clear it heads straight there; it searches a path
/// only when something is in the way.
/// </summary>
public sealed class NavAgent : Component, IReusable
{
    internal int Index = -1;
    // The path's corners, in a list from the context's spares (an agent's own list holds sixteen corners, and every
    // scene load makes dozens of agents); a destroyed agent hands it on and keeps an empty one of its own.
    List<NavCorner> _corners = EngineContext.Current.State<Stack<List<NavCorner>>>().TryPop(out var kept) ? kept : new(16);
    /// <summary>
    /// Next corner to walk to; earlier ones are behind the agent. It equals the corner count once a
    /// path that ended in a link is used up.
    /// </summary>
    int _cornerIndex;
    NavSurface? _surface;
    /// <summary>
    /// Build version of the surface at the time of Attach; a different one in Step means the grid
    /// was rebuilt and the path is out of date.
    /// </summary>
    int _surfaceVersion;
    bool _warnedNoSurface;
    int _agentTypeId;
    Vector3 _position, _lastWritten, _steer, _actualVelocity;
    bool _hasDestination, _needsPlan, _hasPath;
    Vector3 _destination, _goal;
    /// <summary>
    /// The two checked cells are a pair between which a straight line was found clear; -1 means no
    /// such result is held.
    /// </summary>
    int _goalCell = -1, _checkedAgentCell = -1, _checkedGoalCell = -1;
    float _remaining = float.PositiveInfinity;
    // link crossing
    bool _onLink;
    Vector3 _linkStart, _linkEnd;
    float _linkTime, _linkDuration;

    public int AgentTypeId
    {
        get => _agentTypeId;
        set
        {
            if (_agentTypeId == value) return;
            _agentTypeId = value;
            // With no surface held, the next Step attaches to one of the new type.
            _surface = null;
            _warnedNoSurface = false;
            EndLink();
            _needsPlan = _hasDestination;
        }
    }

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>Slow down before the destination instead of running through it.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Turn the object towards its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Keeps the path but does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    public bool SetDestination(Vector3 target)
    {
        // A NaN or infinite target is refused and the previous destination stays in force.
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        // Targets within 0.0001 units of the current one count as the same, so setting the
        // destination again every frame does not cause a new plan. True means accepted, not that a
        // path exists.
        if (_hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-8f) return true;
        _destination = target;
        _hasDestination = true;
        _needsPlan = true;
        return true;
    }

    /// <summary>Actual velocity of the last step; setting it replaces the steering velocity.</summary>
    public Vector3 Velocity
    {
        get => _actualVelocity;
        set { _steer = new Vector3(value.X, 0, value.Z); _actualVelocity = value; }
    }

    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Distance left along the path; positive infinity without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : float.PositiveInfinity;
    public bool IsOnOffMeshLink => _onLink;
    public OffMeshLinkData CurrentOffMeshLinkData => _onLink ? new(true, _linkStart, _linkEnd) : default;

    /// <summary>The simulated position; setting it moves the agent there on its ground and keeps its destination.</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set => Place(value, keepDestination: true);
    }

    public void ResetPath()
    {
        // The steering velocity is left alone, so an agent whose path is dropped while walking
        // brakes to a halt in Move.
        _hasDestination = _hasPath = _needsPlan = false;
        _corners.Clear();
        _remaining = float.PositiveInfinity;
    }

    /// <summary>
    /// Sets the position before Attach, so the requested place stands even when no surface is found
    /// there; the result is then false. Writing the transform at once keeps Step from taking this
    /// for a move made from outside.
    /// </summary>
    bool Place(Vector3 target, bool keepDestination)
    {
        EndLink();
        _position = target;
        bool ok = Attach(target);
        WriteTransform(rotate: false);
        if (keepDestination) _needsPlan = _hasDestination;
        else ResetPath();
        return ok;
    }

    bool Attach(Vector3 at)
    {
        _surface = Navigation.FindSurface(_agentTypeId, at);
        if (_surface == null)
        {
            // agents commonly wait for their surface to be built; only one that is sent somewhere complains
            if (!_warnedNoSurface && _hasDestination)
            {
                _warnedNoSurface = true;
                Log.Warning($"NavAgent on {Name}: no navigation surface of agent type {_agentTypeId} near {at.X:F1} {at.Y:F1} {at.Z:F1}");
            }
            return false;
        }
        _warnedNoSurface = false;
        _surfaceVersion = _surface.BuildVersion;
        _surface.Grid!.Snap(at, out _position, out _);
        // Cell numbers belong to the grid they were read from.
        _checkedAgentCell = _checkedGoalCell = -1;
        return true;
    }

    protected internal override void OnEnable()
    {
        Navigation.Add(this);
        EndLink();
        // Clearing the destination before Attach keeps an agent that is merely waiting for its
        // surface from logging the warning. It also means a destination set before enabling is
        // dropped.
        ResetPath();
        _steer = _actualVelocity = Vector3.Zero;
        _position = Transform.Position;
        Attach(_position);
        WriteTransform(rotate: false);
    }

    protected internal override void OnDisable()
    {
        Navigation.Remove(this);
        EndLink();
        ResetPath();
        _steer = _actualVelocity = Vector3.Zero;
    }

    protected internal override void OnDestroy()
    {
        Navigation.Remove(this);
        var list = _corners;
        // The agent lets go of the list before handing it on, so two agents never share one. It is
        // cleared first because the next owner takes it as it is.
        _corners = [];
        list.Clear();
        EngineContext.Current.State<Stack<List<NavCorner>>>().Push(list);
    }

    /// <summary>
    /// Puts the state back to what the field and property initialisers give. A field added to this
    /// class must be reset here too, or a reused agent starts with its predecessor's value.
    /// </summary>
    internal override void ResetForReuse()
    {
        Navigation.Remove(this);
        Index = -1;
        // the corner list stays the agent's own
        _corners.Clear();
        _cornerIndex = 0;
        _surface = null;
        _surfaceVersion = 0;
        _warnedNoSurface = false;
        _agentTypeId = 0;
        _position = _lastWritten = _steer = _actualVelocity = Vector3.Zero;
        _hasDestination = _needsPlan = _hasPath = false;
        _destination = _goal = Vector3.Zero;
        _goalCell = _checkedAgentCell = _checkedGoalCell = -1;
        _remaining = float.PositiveInfinity;
        _onLink = false;
        _linkStart = _linkEnd = Vector3.Zero;
        _linkTime = _linkDuration = 0f;
        Speed = 3.5f;
        Acceleration = 8f;
        AngularSpeed = 120f;
        StoppingDistance = 0f;
        AutoBraking = true;
        UpdateRotation = true;
        IsStopped = false;
        DesiredVelocity = Vector3.Zero;
        _lastDt = _clock = 0f;
        _lastSearchClock = float.NegativeInfinity;
        _lastSearchGoal = Vector3.Zero;
    }

    void EndLink()
    {
        if (!_onLink) return;
        _onLink = false;
    }

    void WriteTransform(bool rotate)
    {
        var tr = Transform;
        tr.Position = _position;
        // Read back from the transform rather than copied from _position, so the comparison in
        // Step is between two values the transform itself returned.
        _lastWritten = tr.Position;
        if (!rotate || !UpdateRotation) return;
        var flat = new Vector3(_steer.X, 0, _steer.Z);
        // Below 0.1 units per second the direction means little, so the object keeps its facing.
        if (flat.LengthSquared() < 0.01f) return;
        float targetYaw = MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI);
        var fwd = tr.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * (180f / MathF.PI);
        // Wraps the turn into -180 up to 180 degrees so the shorter way round is taken. From yaw
        // 170 to -170: -340 + 540 = 200, less 180 gives a turn of 20 rather than -340.
        float delta = ((targetYaw - yaw) % 360f + 540f) % 360f - 180f;
        float step = MathF.Max(AngularSpeed, 0) * _lastDt;
        yaw += Math.Clamp(delta, -step, step);
        tr.Rotation = MathUtil.Euler(0, yaw, 0);
    }

    float _lastDt, _clock, _lastSearchClock = float.NegativeInfinity;
    Vector3 _lastSearchGoal;
    const float ResearchDelay = 0.25f;

    /// <summary>
    /// Runs in a fixed order: adopt an outside move, make sure the surface is current, plan, move,
    /// then write the transform. Planning relies on a position and grid that the earlier steps have
    /// settled.
    /// </summary>
    internal void Step(float dt)
    {
        _lastDt = dt;
        _clock += dt;
        var tr = Transform;
        var now = tr.Position;
        // someone else moved the object: take its place as the agent's
        if (Vector3.DistanceSquared(now, _lastWritten) > 1e-6f)
        {
            EndLink();
            _position = now;
            if (_surface != null) _surface.Grid?.Snap(now, out _position, out _);
            _needsPlan = _hasDestination;
            // Clearing one half of the pair is enough, since both cells must match for the result
            // to be used.
            _checkedAgentCell = -1;
        }
        if (_surface == null || !_surface.Registered || _surface.Grid == null || _surface.BuildVersion != _surfaceVersion)
        {
            // Without a surface the agent stands still and tries again on the next step.
            if (!Attach(_position)) { _actualVelocity = Vector3.Zero; return; }
            _needsPlan = _hasDestination;
        }
        var grid = _surface!.Grid!;
        // Taken after any snapping above, so the reported velocity covers only this step's own
        // movement, including height changes and whatever an edge held back.
        var before = _position;
        // A crossing runs to its end even when IsStopped is set, and a plan asked for meanwhile
        // waits until the landing.
        if (_onLink) CrossLink(dt);
        else
        {
            // Planning also happens while stopped, so RemainingDistance follows a new destination.
            if (_needsPlan) Plan(grid);
            if (!IsStopped) Move(grid, dt);
        }
        _actualVelocity = (_position - before) / dt;
        WriteTransform(rotate: true);
    }

    /// <summary>
    /// Tries the cheapest answer first: move the end of the present path, then keep that path for a
    /// short while, and only then search the grid.
    /// </summary>
    void Plan(NavGrid grid)
    {
        _needsPlan = false;
        // A destination with no ground to snap to leaves the agent without a path, and planning
        // rests until something raises _needsPlan again.
        if (!grid.Snap(_destination, out var g, out int gc)) { _hasPath = false; return; }
        _goal = g;
        _goalCell = gc;
        int agentCell = grid.CellAt(_position.X, _position.Z);
        // the path already ends in a straight stretch: move its end if the new goal is still in sight
        if (_hasPath && _corners.Count > 0 && _cornerIndex < _corners.Count)
        {
            int lastIdx = _corners.Count - 1;
            bool direct = _cornerIndex == lastIdx;
            var from = direct ? _position : _corners[lastIdx - 1].Position;
            int fromCell = direct ? agentCell : -2;
            bool clear;
            // Same two cells as the last clear result, so the line test is skipped.
            if (direct && fromCell == _checkedAgentCell && gc == _checkedGoalCell) clear = true;
            else
            {
                // If the corner before the last starts a link, the last corner is its landing
                // point and must not be shifted.
                clear = (!direct && _corners[lastIdx - 1].LinkStart) ? false : grid.LineClear(from, _goal);
                if (clear && direct) { _checkedAgentCell = fromCell; _checkedGoalCell = gc; }
            }
            if (clear)
            {
                _corners[lastIdx] = new NavCorner { Position = _goal };
                UpdateRemaining();
                return;
            }
        }
        // a goal drifting a little from where the last search aimed keeps that path for a moment
        if (_hasPath && _corners.Count > 0 && _cornerIndex < _corners.Count && _clock - _lastSearchClock < ResearchDelay &&
            Vector3.DistanceSquared(_goal, _lastSearchGoal) < 1f)
        {
            // Drift is measured from the goal of the last real search, not from the previous
            // frame, so many small shifts still add up to a new search after one unit or 0.25
            // seconds.
            _corners[^1] = new NavCorner { Position = _goal };
            UpdateRemaining();
            return;
        }
        _cornerIndex = 0;
        _lastSearchClock = _clock;
        _lastSearchGoal = _goal;
        _hasPath = grid.FindPath(_position, agentCell, _goal, gc, _corners);
        // A single corner means the goal is reached in one straight line, so the pair of cells can
        // be remembered as clear.
        if (_hasPath && _corners.Count == 1) { _checkedAgentCell = agentCell; _checkedGoalCell = gc; }
        else _checkedAgentCell = _checkedGoalCell = -1;
        UpdateRemaining();
    }

    /// <summary>
    /// Adds the distance to the next corner and the lengths between those after it. From (0,0,0)
    /// with corners (3,0,0) and (3,0,4) left, that is 3 + 4 = 7.
    /// </summary>
    void UpdateRemaining()
    {
        if (!_hasPath) { _remaining = float.PositiveInfinity; return; }
        float r = 0;
        var p = _position;
        for (int i = _cornerIndex; i < _corners.Count; i++)
        {
            r += Vector3.Distance(p, _corners[i].Position);
            p = _corners[i].Position;
        }
        _remaining = r;
    }

    void Move(NavGrid grid, float dt)
    {
        DesiredVelocity = Vector3.Zero;
        if (!_hasPath || _cornerIndex >= _corners.Count)
        {
            Brake(dt);
            Slide(grid, dt);
            return;
        }
        float speed = MathF.Max(Speed, 0);
        // pass corners already reached
        while (_cornerIndex < _corners.Count)
        {
            var c = _corners[_cornerIndex];
            // Measured flat, because height comes from the ground and not from the steering.
            float d = Flat(c.Position - _position).Length();
            bool last = _cornerIndex == _corners.Count - 1;
            // Reach grows with the step length so a fast agent does not run past a corner: speed
            // 3.5 at 0.1 seconds gives 0.35 units, while slow agents keep 0.05.
            float reach = MathF.Max(0.05f, speed * dt);
            if (c.LinkStart && d <= reach)
            {
                // A link start is followed by its landing corner, so both are consumed together
                // and the path resumes behind them.
                StartLink(c.Position, _corners[_cornerIndex + 1].Position);
                _cornerIndex += 2;
                UpdateRemaining();
                return;
            }
            // The last corner is never passed, so it stays the target to stop at.
            if (last || d > reach) break;
            _cornerIndex++;
        }
        UpdateRemaining();
        var target = _corners[Math.Min(_cornerIndex, _corners.Count - 1)].Position;
        var to = Flat(target - _position);
        float dist = to.Length();
        float want = speed;
        bool finalStretch = _cornerIndex >= _corners.Count - 1;
        // Braking uses v = sqrt(2 · acceleration · distance), the speed that can still be shed in
        // the distance left. With acceleration 8 and one unit to go that is 4, so an agent at
        // speed 3.5 begins to slow about 0.77 units out.
        if (finalStretch && _remaining <= MathF.Max(StoppingDistance, 0.01f)) want = 0;
        else if (finalStretch && AutoBraking)
            want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.1f) * MathF.Max(_remaining - StoppingDistance, 0)));
        var desired = dist > 1e-5f ? to / dist * want : Vector3.Zero;
        DesiredVelocity = desired;
        var dv = desired - _steer;
        float maxDv = MathF.Max(Acceleration, 0) * dt;
        // Limits the change of velocity, direction included: acceleration 8 at 0.02 seconds allows
        // 0.16 per step.
        if (dv.LengthSquared() > maxDv * maxDv) dv = Vector3.Normalize(dv) * maxDv;
        _steer += dv;
        // never overshoot the final point
        if (finalStretch && _steer.Length() * dt > dist && dist < 0.5f) _steer = dist > 1e-6f ? to / dt : Vector3.Zero;
        Slide(grid, dt);
    }

    void Brake(float dt)
    {
        float s = _steer.Length();
        float ns = MathF.Max(0, s - MathF.Max(Acceleration, 0) * dt);
        // Shortens the vector without turning it; the division is skipped when there is almost no
        // speed.
        _steer = s > 1e-6f ? _steer * (ns / s) : Vector3.Zero;
    }

    /// <summary>Moves by the steering velocity, sliding along the edges of the ground.</summary>
    void Slide(NavGrid grid, float dt)
    {
        if (_steer.LengthSquared() < 1e-10f) { FollowGround(grid); return; }
        var next = _position + _steer * dt;
        // When the full step is blocked, its X part is tried and then its Z part. The blocked
        // component is zeroed so speed does not build up against the edge.
        if (!CanStep(grid, _position, next))
        {
            var xOnly = new Vector3(next.X, _position.Y, _position.Z);
            var zOnly = new Vector3(_position.X, _position.Y, next.Z);
            if (CanStep(grid, _position, xOnly)) { next = xOnly; _steer.Z = 0; }
            else if (CanStep(grid, _position, zOnly)) { next = zOnly; _steer.X = 0; }
            else { next = _position; _steer = Vector3.Zero; }
        }
        _position = next;
        FollowGround(grid);
    }

    static bool CanStep(NavGrid grid, Vector3 a, Vector3 b)
    {
        int ca = grid.CellAt(a.X, a.Z), cb = grid.CellAt(b.X, b.Z);
        // Within one cell its walkability decides; only a step into another cell needs the line
        // test.
        if (ca == cb) return grid.IsWalkable(cb);
        return grid.LineClear(a, b);
    }

    void FollowGround(NavGrid grid)
    {
        int c = grid.CellAt(_position.X, _position.Z);
        // Takes the height from the cell underfoot, or goes to the snapped position if that cell
        // is not walkable.
        if (grid.IsWalkable(c)) _position.Y = grid.HeightAt(c, _position.X, _position.Z);
        else if (grid.Snap(_position, out var p, out _)) _position = p;
    }

    void StartLink(Vector3 from, Vector3 to)
    {
        _onLink = true;
        // Starts where the agent stands, which may be a little short of the corner, so it does not
        // jump in place.
        _linkStart = _position;
        _linkEnd = to;
        _linkTime = 0;
        float length = Vector3.Distance(_linkStart, _linkEnd);
        // 7 units at speed 3.5 take 2 seconds. The lower bounds keep short hops visible and
        // prevent a division by zero at speed 0.
        _linkDuration = MathF.Max(0.3f, length / MathF.Max(Speed, 0.5f));
        _ = from;
    }

    void CrossLink(float dt)
    {
        _linkTime += dt;
        float t = Math.Clamp(_linkTime / _linkDuration, 0, 1);
        const float Arc = 1f;
        var p = Vector3.Lerp(_linkStart, _linkEnd, t);
        // 4t(1 - t) is 0 at both ends and 1 halfway, so the arc rises one unit above the straight
        // line at t = 0.5.
        p.Y += Arc * 4f * t * (1 - t);
        var flat = Flat(_linkEnd - _linkStart);
        float len = flat.Length();
        // Steering is not what moves the agent here; it turns the object along the jump and gives
        // the walking speed it lands with.
        _steer = len > 1e-5f ? flat / len * MathF.Min(MathF.Max(Speed, 0), len / _linkDuration) : Vector3.Zero;
        _position = p;
        if (t >= 1)
        {
            _onLink = false;
            _position = _linkEnd;
            _checkedAgentCell = -1;
            // The remaining distance was not updated in the air, so it is measured again from the
            // landing point.
            UpdateRemaining();
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
