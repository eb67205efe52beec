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
    private float _stepAngle = float.NaN;
    private Quaternion _stepTurn;

    protected override void OnUpdate()
    {
        if (tr == null) return;
        float angle = speed * Time.DeltaTime;
        if (angle != _stepAngle || float.IsNaN(angle))
        {
            _stepAngle = angle;
            _stepTurn = MathUtil.Euler(0f, angle, 0f);
        }
        tr.LocalRotation *= _stepTurn;
    }
}
