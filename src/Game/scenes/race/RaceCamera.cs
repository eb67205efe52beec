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
    public Vector3 offset = new(7.5f, 7.2f, -11.5f);
    public Vector3 aimAhead = new(-2.2f, 0.2f, 9f);
    public float smoothTime = 0.45f;

    private Vector3 velocity, aimVelocity, aim;
    private bool placed;

    protected override void OnLateUpdate()
    {
        road ??= PlayerRoad();
        if (road?.roadFollower == null) return;
        var focus = road.roadFollower.Transform.Position;
        var wantPos = focus + offset;
        var wantAim = focus + aimAhead;
        float dt = Time.DeltaTime;
        if (!placed || dt <= 0f)
        {
            if (!placed)
            {
                Transform.Position = wantPos;
                aim = wantAim;
                placed = true;
            }
        }
        else
        {
            Transform.Position = MathUtil.SmoothDamp(Transform.Position, wantPos, ref velocity, smoothTime, dt);
            aim = MathUtil.SmoothDamp(aim, wantAim, ref aimVelocity, smoothTime, dt);
        }
        Transform.LookAt(aim);
    }

    private static RoadScript? PlayerRoad()
    {
        foreach (var r in RoadScript.list)
            if (!r.isCOM) return r;
        return null;
    }
}
