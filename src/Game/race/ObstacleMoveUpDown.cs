/*
 * Bobs a part between local heights 0 and -0.75, turning round on arrival, at a speed drawn once
 * at start.
 */
using System.Numerics;
using Engine;

namespace Race;

/// <summary>A gate part that sinks and rises between its resting height and 0.75 below it.</summary>
public class ObstacleMoveUpDown : Behaviour
{
    public const float Depth = 0.75f;

    public Transform? tr;
    public Vector3 v3up;
    public Vector3 v3down;
    public bool up;
    public float speed;

    protected override void OnStart()
    {
        tr ??= Transform;
        var p = tr.LocalPosition;
        // The top is local height 0, whatever height the part was placed at.
        v3up = new Vector3(p.X, 0f, p.Z);
        v3down = new Vector3(p.X, -Depth, p.Z);
        speed = Rand.Range(0.5f, 0.75f);
    }

    protected override void OnUpdate()
    {
        if (tr == null) return;
        var target = up ? v3up : v3down;
        var p = MathUtil.MoveTowards(tr.LocalPosition, target, speed * Time.DeltaTime);
        tr.LocalPosition = p;
        // The comparison is exact, so the turn needs the step to land on the target itself.
        if (p == target) up = !up;
    }
}
