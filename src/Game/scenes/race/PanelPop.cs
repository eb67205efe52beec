using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Pops a panel in whenever it is shown: from nothing past full size, then settling, on real time.</summary>
public class PanelPop : Behaviour
{
    public float duration = 0.35f;
    private float t;

    protected override void OnEnable()
    {
        t = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (t >= duration) return;
        t = MathF.Min(duration, t + Time.UnscaledDeltaTime);
        Transform.LocalScale = new Vector3(Overshoot(t / duration));
    }

    /// <summary>An ease-out with a little overshoot: 0 at the start, 1 at the end.</summary>
    public static float Overshoot(float x)
    {
        const float c1 = 1.9f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
