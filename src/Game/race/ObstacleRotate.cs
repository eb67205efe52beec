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

    protected override void OnUpdate()
    {
        if (tr == null) return;
        tr.LocalRotation *= MathUtil.Euler(0f, speed * Time.DeltaTime, 0f);
    }
}
