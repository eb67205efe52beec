using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// Follows the player's crowd from behind and to the right, so the crowd sits low on the portrait
/// screen and the computer roads run alongside on the left. Position and aim are smoothed, so the
/// height steps of the track never jerk the view.
/// </summary>
public class RaceCamera : Behaviour
{
    public RoadScript? road;
    public Vector3 offset = new(7f, 9.5f, -10.5f);
    public Vector3 aimAhead = new(-2.2f, 2.9f, 9f);
    public float smoothTime = 0.45f;

    /// <summary>The window shape the framing is made for; narrower windows widen the view instead of cutting the sides off.</summary>
    public float designAspect = 9f / 16f;

    private Vector3 velocity, aimVelocity, aim;
    private bool placed;
    private float baseFieldOfView = -1f;
    private Camera? cam;

    protected override void OnLateUpdate()
    {
        KeepWidth();
        road ??= RoadScript.PlayerRoad();
        if (road?.roadFollower == null) return;
        var focus = road.roadFollower.Transform.Position;
        var wantPos = focus + offset;
        var wantAim = focus + aimAhead;
        float dt = Time.DeltaTime;
        if (!placed)
        {
            Transform.Position = wantPos;
            aim = wantAim;
            placed = true;
        }
        else if (dt > 0f)
        {
            Transform.Position = MathUtil.SmoothDamp(Transform.Position, wantPos, ref velocity, smoothTime, dt);
            aim = MathUtil.SmoothDamp(aim, wantAim, ref aimVelocity, smoothTime, dt);
        }
        Transform.LookAt(aim);
    }

    private void KeepWidth()
    {
        cam ??= GetComponent<Camera>();
        if (cam == null || Input.ScreenHeight <= 0) return;
        if (baseFieldOfView < 0f) baseFieldOfView = cam.FieldOfView;
        float aspect = Input.ScreenWidth / (float)Input.ScreenHeight;
        float fov = baseFieldOfView;
        if (aspect > 0f && aspect < designAspect)
        {
            float halfTan = MathF.Tan(baseFieldOfView * 0.5f * MathUtil.Deg2Rad) * designAspect / aspect;
            fov = MathF.Min(2f * MathF.Atan(halfTan) / MathUtil.Deg2Rad, 100f);
        }
        cam.FieldOfView = fov;
    }
}
