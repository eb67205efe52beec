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
public sealed class NavAgent : Component
{
    internal int Index = -1;
    readonly List<NavCorner> corners = new(16);
    int cornerIndex;
    NavSurface? surface;
    int surfaceVersion;
    bool warnedNoSurface;
    int agentTypeId;
    Vector3 position, lastWritten, steer, actualVelocity;
    bool hasDestination, needsPlan, hasPath;
    Vector3 destination, goal;
    int goalCell = -1, checkedAgentCell = -1, checkedGoalCell = -1;
    float remaining = float.PositiveInfinity;
    // link crossing
    bool onLink;
    Vector3 linkStart, linkEnd;
    float linkTime, linkDuration;

    public int AgentTypeId
    {
        get => agentTypeId;
        set
        {
            if (agentTypeId == value) return;
            agentTypeId = value;
            surface = null;
            warnedNoSurface = false;
            EndLink();
            needsPlan = hasDestination;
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
        get => hasDestination ? destination : position;
        set => SetDestination(value);
    }

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (hasDestination && Vector3.DistanceSquared(target, destination) < 1e-8f) return true;
        destination = target;
        hasDestination = true;
        needsPlan = true;
        return true;
    }

    /// <summary>Actual velocity of the last step; setting it replaces the steering velocity.</summary>
    public Vector3 Velocity
    {
        get => actualVelocity;
        set { steer = new Vector3(value.X, 0, value.Z); actualVelocity = value; }
    }

    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Distance left along the path; positive infinity without a path.</summary>
    public float RemainingDistance => hasPath ? remaining : float.PositiveInfinity;
    public bool HasPath => hasPath;
    public bool PathPending => needsPlan && hasDestination;
    public bool IsOnNavMesh => surface != null && IsActiveAndEnabled;
    public bool IsOnOffMeshLink => onLink;
    public OffMeshLinkData CurrentOffMeshLinkData => onLink ? new(true, linkStart, linkEnd) : default;

    /// <summary>The simulated position; setting it moves the agent there on its ground and keeps its destination.</summary>
    public Vector3 NextPosition
    {
        get => position;
        set => Place(value, keepDestination: true);
    }

    /// <summary>Moves the agent to the ground nearest <paramref name="target"/> and forgets its path.</summary>
    public bool Warp(Vector3 target) => Place(target, keepDestination: false);

    public void ResetPath()
    {
        hasDestination = hasPath = needsPlan = false;
        corners.Clear();
        remaining = float.PositiveInfinity;
    }

    bool Place(Vector3 target, bool keepDestination)
    {
        EndLink();
        position = target;
        bool ok = Attach(target);
        WriteTransform(rotate: false);
        if (keepDestination) needsPlan = hasDestination;
        else ResetPath();
        return ok;
    }

    bool Attach(Vector3 at)
    {
        surface = Navigation.FindSurface(agentTypeId, at);
        if (surface == null)
        {
            // agents commonly wait for their surface to be built; only one that is sent somewhere complains
            if (!warnedNoSurface && hasDestination)
            {
                warnedNoSurface = true;
                Log.Warning($"NavAgent on {Name}: no navigation surface of agent type {agentTypeId} near {at.X:F1} {at.Y:F1} {at.Z:F1}");
            }
            return false;
        }
        warnedNoSurface = false;
        surfaceVersion = surface.BuildVersion;
        surface.Grid!.Snap(at, out position, out _);
        checkedAgentCell = checkedGoalCell = -1;
        return true;
    }

    protected internal override void OnEnable()
    {
        Navigation.Add(this);
        EndLink();
        ResetPath();
        steer = actualVelocity = Vector3.Zero;
        position = Transform.Position;
        Attach(position);
        WriteTransform(rotate: false);
    }

    protected internal override void OnDisable()
    {
        Navigation.Remove(this);
        EndLink();
        ResetPath();
        steer = actualVelocity = Vector3.Zero;
    }

    protected internal override void OnDestroy() => Navigation.Remove(this);

    void EndLink()
    {
        if (!onLink) return;
        onLink = false;
    }

    void WriteTransform(bool rotate)
    {
        var tr = Transform;
        tr.Position = position;
        lastWritten = tr.Position;
        if (!rotate || !UpdateRotation) return;
        var flat = new Vector3(steer.X, 0, steer.Z);
        if (flat.LengthSquared() < 0.01f) return;
        float targetYaw = MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI);
        var fwd = tr.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * (180f / MathF.PI);
        float delta = ((targetYaw - yaw) % 360f + 540f) % 360f - 180f;
        float step = MathF.Max(AngularSpeed, 0) * lastDt;
        yaw += Math.Clamp(delta, -step, step);
        tr.Rotation = MathUtil.Euler(0, yaw, 0);
    }

    float lastDt, clock, lastSearchClock = float.NegativeInfinity;
    Vector3 lastSearchGoal;
    const float ResearchDelay = 0.25f;

    internal void Step(float dt)
    {
        lastDt = dt;
        clock += dt;
        var tr = Transform;
        var now = tr.Position;
        // someone else moved the object: take its place as the agent's
        if (Vector3.DistanceSquared(now, lastWritten) > 1e-6f)
        {
            EndLink();
            position = now;
            if (surface != null) surface.Grid?.Snap(now, out position, out _);
            needsPlan = hasDestination;
            checkedAgentCell = -1;
        }
        if (surface == null || !surface.Registered || surface.Grid == null || surface.BuildVersion != surfaceVersion)
        {
            if (!Attach(position)) { actualVelocity = Vector3.Zero; return; }
            needsPlan = hasDestination;
        }
        var grid = surface!.Grid!;
        var before = position;
        if (onLink) CrossLink(dt);
        else
        {
            if (needsPlan) Plan(grid);
            if (!IsStopped) Move(grid, dt);
        }
        actualVelocity = (position - before) / dt;
        WriteTransform(rotate: true);
    }

    void Plan(NavGrid grid)
    {
        needsPlan = false;
        if (!grid.Snap(destination, out var g, out int gc)) { hasPath = false; return; }
        goal = g;
        goalCell = gc;
        int agentCell = grid.CellAt(position.X, position.Z);
        // the path already ends in a straight stretch: move its end if the new goal is still in sight
        if (hasPath && corners.Count > 0 && cornerIndex < corners.Count)
        {
            int lastIdx = corners.Count - 1;
            bool direct = cornerIndex == lastIdx;
            var from = direct ? position : corners[lastIdx - 1].Position;
            int fromCell = direct ? agentCell : -2;
            bool clear;
            if (direct && fromCell == checkedAgentCell && gc == checkedGoalCell) clear = true;
            else
            {
                clear = (!direct && corners[lastIdx - 1].LinkStart) ? false : grid.LineClear(from, goal);
                if (clear && direct) { checkedAgentCell = fromCell; checkedGoalCell = gc; }
            }
            if (clear)
            {
                corners[lastIdx] = new NavCorner { Position = goal };
                UpdateRemaining();
                return;
            }
        }
        // a goal drifting a little from where the last search aimed keeps that path for a moment
        if (hasPath && corners.Count > 0 && cornerIndex < corners.Count && clock - lastSearchClock < ResearchDelay &&
            Vector3.DistanceSquared(goal, lastSearchGoal) < 1f)
        {
            corners[^1] = new NavCorner { Position = goal };
            UpdateRemaining();
            return;
        }
        cornerIndex = 0;
        lastSearchClock = clock;
        lastSearchGoal = goal;
        hasPath = grid.FindPath(position, agentCell, goal, gc, corners);
        if (hasPath && corners.Count == 1) { checkedAgentCell = agentCell; checkedGoalCell = gc; }
        else checkedAgentCell = checkedGoalCell = -1;
        UpdateRemaining();
    }

    void UpdateRemaining()
    {
        if (!hasPath) { remaining = float.PositiveInfinity; return; }
        float r = 0;
        var p = position;
        for (int i = cornerIndex; i < corners.Count; i++)
        {
            r += Vector3.Distance(p, corners[i].Position);
            p = corners[i].Position;
        }
        remaining = r;
    }

    void Move(NavGrid grid, float dt)
    {
        DesiredVelocity = Vector3.Zero;
        if (!hasPath || cornerIndex >= corners.Count)
        {
            Brake(dt);
            Slide(grid, dt);
            return;
        }
        float speed = MathF.Max(Speed, 0);
        // pass corners already reached
        while (cornerIndex < corners.Count)
        {
            var c = corners[cornerIndex];
            float d = Flat(c.Position - position).Length();
            bool last = cornerIndex == corners.Count - 1;
            float reach = MathF.Max(0.05f, speed * dt);
            if (c.LinkStart && d <= reach)
            {
                StartLink(c.Position, corners[cornerIndex + 1].Position);
                cornerIndex += 2;
                UpdateRemaining();
                return;
            }
            if (last || d > reach) break;
            cornerIndex++;
        }
        UpdateRemaining();
        var target = corners[Math.Min(cornerIndex, corners.Count - 1)].Position;
        var to = Flat(target - position);
        float dist = to.Length();
        float want = speed;
        bool finalStretch = cornerIndex >= corners.Count - 1;
        if (finalStretch && remaining <= MathF.Max(StoppingDistance, 0.01f)) want = 0;
        else if (finalStretch && AutoBraking)
            want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.1f) * MathF.Max(remaining - StoppingDistance, 0)));
        var desired = dist > 1e-5f ? to / dist * want : Vector3.Zero;
        DesiredVelocity = desired;
        var dv = desired - steer;
        float maxDv = MathF.Max(Acceleration, 0) * dt;
        if (dv.LengthSquared() > maxDv * maxDv) dv = Vector3.Normalize(dv) * maxDv;
        steer += dv;
        // never overshoot the final point
        if (finalStretch && steer.Length() * dt > dist && dist < 0.5f) steer = dist > 1e-6f ? to / dt : Vector3.Zero;
        Slide(grid, dt);
    }

    void Brake(float dt)
    {
        float s = steer.Length();
        float ns = MathF.Max(0, s - MathF.Max(Acceleration, 0) * dt);
        steer = s > 1e-6f ? steer * (ns / s) : Vector3.Zero;
    }

    /// <summary>Moves by the steering velocity, sliding along the edges of the ground.</summary>
    void Slide(NavGrid grid, float dt)
    {
        if (steer.LengthSquared() < 1e-10f) { FollowGround(grid); return; }
        var next = position + steer * dt;
        if (!CanStep(grid, position, next))
        {
            var xOnly = new Vector3(next.X, position.Y, position.Z);
            var zOnly = new Vector3(position.X, position.Y, next.Z);
            if (CanStep(grid, position, xOnly)) { next = xOnly; steer.Z = 0; }
            else if (CanStep(grid, position, zOnly)) { next = zOnly; steer.X = 0; }
            else { next = position; steer = Vector3.Zero; }
        }
        position = next;
        FollowGround(grid);
    }

    static bool CanStep(NavGrid grid, Vector3 a, Vector3 b)
    {
        int ca = grid.CellAt(a.X, a.Z), cb = grid.CellAt(b.X, b.Z);
        if (ca == cb) return grid.IsWalkable(cb);
        return grid.LineClear(a, b);
    }

    void FollowGround(NavGrid grid)
    {
        int c = grid.CellAt(position.X, position.Z);
        if (grid.IsWalkable(c)) position.Y = grid.HeightAt(c, position.X, position.Z);
        else if (grid.Snap(position, out var p, out _)) position = p;
    }

    void StartLink(Vector3 from, Vector3 to)
    {
        onLink = true;
        linkStart = position;
        linkEnd = to;
        linkTime = 0;
        float length = Vector3.Distance(linkStart, linkEnd);
        linkDuration = MathF.Max(0.3f, length / MathF.Max(Speed, 0.5f));
        _ = from;
    }

    void CrossLink(float dt)
    {
        linkTime += dt;
        float t = Math.Clamp(linkTime / linkDuration, 0, 1);
        const float Arc = 1f;
        var p = Vector3.Lerp(linkStart, linkEnd, t);
        p.Y += Arc * 4f * t * (1 - t);
        var flat = Flat(linkEnd - linkStart);
        float len = flat.Length();
        steer = len > 1e-5f ? flat / len * MathF.Min(MathF.Max(Speed, 0), len / linkDuration) : Vector3.Zero;
        position = p;
        if (t >= 1)
        {
            onLink = false;
            position = linkEnd;
            checkedAgentCell = -1;
            UpdateRemaining();
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
