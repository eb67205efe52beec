using System.Numerics;
using Engine;

namespace TrackTools;

/// <summary>
/// Pull-and-release dash: the object shoots off against the drag, bounces off what the rays hit, and glides
/// along the bounce path, fast at first and slowing in proportion to the length still to go.
/// </summary>
public sealed class ToolPlayerDash : Behaviour
{
    /// <summary>Longest ray of the bounce path.</summary>
    public const float RayLength = 100f;

    // Float rounding stalls a proportional step short of the end tolerance; this floor (a share of the
    // largest step) lets every dash finish.
    private const float MinStepShare = 1e-3f;

    public static ToolPlayerDash? Singleton { get => PerRun.Singleton; set => PerRun.Singleton = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public ToolPlayerDash? Singleton;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    /// <summary>An empty settings group.</summary>
    public sealed class MainProperties;

    public MainProperties mainProperties = new();

    /// <summary>Bounces after which the path ends, so facing walls cannot bounce it for ever.</summary>
    public int maxBounces = 32;

    private readonly List<Vector3> _positionList = new();
    private Vector3 _mousePosition;
    private Vector3 _direction;
    private float _speed = 1f;
    private bool _dash;
    private float _distance;

    /// <summary>The dash direction, a unit vector in the ground plane (zero for a release where it was pressed).</summary>
    public Vector3 DashDirection => _direction;

    /// <summary>The points still to be reached, in order.</summary>
    public IReadOnlyList<Vector3> PositionList => _positionList;

    public bool Dashing => _dash;

    /// <summary>Length of the whole path at the last release.</summary>
    public float PathLength => _distance;

    /// <summary>Largest step of the dash, in world units per frame.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    protected override void OnCreate() => Singleton = this;

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    protected override void OnUpdate()
    {
        if (Input.PointerDown) _mousePosition = new Vector3(Input.PointerPosition, 0f);
        if (Input.PointerHeld) SetDirection();
        if (Input.PointerUp)
        {
            SetDirection();
            SetDestination();
            _distance = CalculateDistance();
            _dash = true;
        }
        Dash();
    }

    /// <summary>Against the drag, like a sling: screen right is world +x and screen up is world +z.</summary>
    public void SetDirection()
    {
        var v = _mousePosition - new Vector3(Input.PointerPosition, 0f);
        var flat = new Vector3(v.X, 0f, v.Y);
        _direction = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    public void SetDestination()
    {
        _positionList.Add(Transform.Position);
        ShootRay(Transform.Position, _direction);
    }

    /// <summary>Appends the bounce path from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public void ShootRay(Vector3 origin, Vector3 direction) => Trace(origin, direction, maxBounces, _positionList);

    /// <summary>
    /// The bounce path of a ray: every hit point, and one unit past the last origin when a ray hits nothing;
    /// after <paramref name="maxBounces"/> hits the path ends at the last hit.
    /// </summary>
    public static void Trace(Vector3 origin, Vector3 direction, int maxBounces, List<Vector3> into)
    {
        for (int bounce = 0; bounce < maxBounces; bounce++)
        {
            if (!Physics.Raycast(origin, direction, out var hit, RayLength))
            {
                into.Add(origin + direction);
                return;
            }
            into.Add(hit.Point);
            direction = Vector3.Reflect(direction, hit.Normal);
            origin = hit.Point;
        }
    }

    /// <summary>From here to the first point still to be reached, then along the rest of the list.</summary>
    public float CalculateDistance()
    {
        if (_positionList.Count == 0) return 0f;
        float d = Vector3.Distance(Transform.Position, _positionList[0]);
        for (int i = 1; i < _positionList.Count; i++) d += Vector3.Distance(_positionList[i - 1], _positionList[i]);
        return d;
    }

    public void Dash()
    {
        if (!_dash) return;
        var target = _positionList[0];
        float step = _distance > 0f ? CalculateDistance() / _distance * _speed : _speed;
        step = MathF.Max(step, _speed * MinStepShare);
        var at = MathUtil.MoveTowards(Transform.Position, target, step);
        Transform.Position = at;
        if (Vector3.DistanceSquared(at, target) >= 1e-10f) return;
        _positionList.RemoveAt(0);
        if (_positionList.Count > 0) return;
        _positionList.Clear();
        _dash = false;
    }
}
