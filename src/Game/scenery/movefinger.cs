using System.Numerics;
using Engine;

namespace Scenery;

/// <summary>Sweeps the tutorial hand between two turning points, easing into each, to show the slide gesture.</summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public class movefinger : Behaviour
#pragma warning restore CS8981
{
    private Vector3 start = new(36f, 40f, 0f);
    private Vector3 end = new(36f, -90f, 0f);
    private bool left;
    private float speed = 4f;

    public Vector3 Start => start;
    public Vector3 End => end;

    /// <summary>True while the hand heads up to <see cref="Start"/>.</summary>
    public bool HeadingUp => left;

    protected override void OnUpdate() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        var target = left ? start : end;
        var p = Transform.LocalPosition;
        p = Vector3.Lerp(p, target, Math.Clamp(dt * speed, 0f, 1f));
        p = MathUtil.MoveTowards(p, target, dt * speed);
        Transform.LocalPosition = p;
        if (Vector3.DistanceSquared(p, target) < 1e-10f) left = !left;
    }
}
