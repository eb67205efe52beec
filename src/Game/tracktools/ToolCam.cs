using System.Numerics;
using Engine;

namespace TrackTools;

/// <summary>
/// Follow camera: keeps the offset it starts with (its own position, taken with the target at the origin) on a
/// smooth critically damped spring, and looks at a point near the target once at the start.
/// </summary>
public sealed class ToolCam : Behaviour
{
    public SceneObject? trCamTarget;

    /// <summary>The point looked at once at the start, in the target's local coordinates.</summary>
    public Vector3 v3LookPoint;

    private Vector3 _v3Offset;
    private Vector3 _velocity = Vector3.One;
    private readonly float _smoothTime = 0.125f;

    public Vector3 Offset => _v3Offset;

    protected override void OnStart()
    {
        _v3Offset = Transform.Position;
        if (trCamTarget == null)
        {
            Log.Warning($"{Name}: no target to follow; the camera stays where it is");
            return;
        }
        Transform.LookAt(trCamTarget.Transform.TransformPoint(v3LookPoint));
    }

    protected override void OnLateUpdate() => SmoothFollow();

    public void SmoothFollow()
    {
        if (trCamTarget == null || trCamTarget.IsDestroyed) return;
        var goal = trCamTarget.Transform.Position + _v3Offset;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, goal, ref _velocity, _smoothTime, Time.DeltaTime);
    }
}
