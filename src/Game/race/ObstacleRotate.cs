using System.Numerics;
using Engine;

namespace Race;

/// <summary>A gate part that spins about its own vertical axis.</summary>
public class ObstacleRotate : Behaviour
{
    public Transform? tr;
    public float speed;

    protected override void OnStart()
    {
        tr ??= Transform;
        speed = Rand.Range(60, 90);
    }

    // the turn of one frame, kept while the step and speed stay the same (a fixed step: always)
    private float stepAngle = float.NaN;
    private Quaternion stepTurn;

    protected override void OnUpdate()
    {
        if (tr == null) return;
        float angle = speed * Time.DeltaTime;
        if (angle != stepAngle || float.IsNaN(angle))
        {
            stepAngle = angle;
            stepTurn = MathUtil.Euler(0f, angle, 0f);
        }
        tr.LocalRotation *= stepTurn;
    }
}
