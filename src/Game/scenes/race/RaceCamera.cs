using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// Follows the player's crowd from behind and a little to the right, so the crowd sits low on the
/// portrait screen and the nearest computer road with its crowd runs alongside on the left, in view
/// from the start. Position and aim are smoothed, so the
/// height steps of the track never jerk the view.
/// </summary>
public class RaceCamera : Behaviour
{
    public RoadScript? road;
    public Vector3 offset = new(1f, 12.5f, -17f);
    public Vector3 aimAhead = new(-8f, 2f, 12f);
    public float smoothTime = 0.45f;

    /// <summary>Once the crowd has finished, the camera swings round in front of it to watch it dance.</summary>
    public Vector3 finishOffset = new(3.5f, 4.5f, 9f);
    public Vector3 finishAim = new(0f, 1.5f, 0f);
    public float finishSmoothTime = 0.35f;

    /// <summary>The window shape the framing is made for; narrower windows widen the view instead of cutting the sides off.</summary>
    public float designAspect = 9f / 16f;

    /// <summary>Wider than this the picture bends too much at its edges.</summary>
    public const float MaxFieldOfView = 100f;

    private Vector3 _velocity, _aimVelocity, _aim;
    private bool _placed, _raced;
    private float _baseFieldOfView = -1f;
    // Below 1 in windows too narrow to widen the view enough: the aim swings back towards the player's crowd.
    private float _sideways = 1f;
    private Camera? _cam;

    protected override void OnLateUpdate()
    {
        KeepWidth();
        road ??= RoadScript.PlayerRoad();
        if (road?.roadFollower == null) return;
        var focus = road.roadFollower.Transform.Position;
        if (Corekit.CK.isGame) _raced = true;
        bool finished = _raced && !road.AI;
        // At the finish the figures have stopped short of their slots: watch the figures themselves.
        if (finished && ShownFigures(road) is { } crowd) focus = crowd;
        var wantPos = focus + (finished ? finishOffset : offset);
        var wantAim = focus + (finished ? finishAim : aimAhead with { X = aimAhead.X * _sideways });
        float smooth = finished ? finishSmoothTime : smoothTime;
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            Transform.Position = wantPos;
            _aim = wantAim;
            _placed = true;
        }
        else if (dt > 0f && finished)
        {
            // Round the crowd, not through it: the way from behind to in front is smoothed about the
            // crowd and kept at the finish distance, and the aim turns to the crowd quickly, so the
            // crowd stays in the picture all the way.
            var from = Transform.Position - focus;
            var to = wantPos - focus;
            var rel = MathUtil.SmoothDamp(from, to, ref _velocity, smooth, dt);
            float keep = to.Length();
            if (rel.LengthSquared() < keep * keep && rel.LengthSquared() > 1e-6f) rel = Vector3.Normalize(rel) * keep;
            Transform.Position = focus + rel;
            _aim = MathUtil.SmoothDamp(_aim, wantAim, ref _aimVelocity, smooth * 0.5f, dt);
        }
        else if (dt > 0f)
        {
            Transform.Position = MathUtil.SmoothDamp(Transform.Position, wantPos, ref _velocity, smooth, dt);
            _aim = MathUtil.SmoothDamp(_aim, wantAim, ref _aimVelocity, smooth, dt);
        }
        Transform.LookAt(_aim);
    }

    private static Vector3? ShownFigures(RoadScript road)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var entry in road.stickmans)
            if (entry.stickman is { } figure && figure.SceneObject.ActiveInHierarchy)
            {
                sum += figure.Transform.Position;
                n++;
            }
        return n > 0 ? sum / n : null;
    }

    private void KeepWidth()
    {
        _cam ??= GetComponent<Camera>();
        if (_cam == null || Input.ScreenHeight <= 0) return;
        if (_baseFieldOfView < 0f) _baseFieldOfView = _cam.FieldOfView;
        float aspect = Input.ScreenWidth / (float)Input.ScreenHeight;
        float fov = _baseFieldOfView;
        _sideways = 1f;
        if (aspect > 0f && aspect < designAspect)
        {
            float baseTan = MathF.Tan(_baseFieldOfView * 0.5f * MathUtil.Deg2Rad);
            fov = MathF.Min(2f * MathF.Atan(baseTan * designAspect / aspect) / MathUtil.Deg2Rad, MaxFieldOfView);
            // The share of the designed width the widest view still shows.
            float kept = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * aspect / (baseTan * designAspect);
            _sideways = kept * kept;
        }
        _cam.FieldOfView = fov;
    }
}
