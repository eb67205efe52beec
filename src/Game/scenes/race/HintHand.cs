using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Sweeps the hint's finger up and down, showing the slide that fuses the crowd.</summary>
public class HintHand : Behaviour
{
    public float travel = 150f;
    public float period = 1.4f;
    private Vector3 home;
    private float t;

    protected override void OnCreate() => home = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        t += Time.UnscaledDeltaTime;
        float phase = t / period % 1f;
        float s = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        Transform.LocalPosition = home + new Vector3(0f, s * travel, 0f);
    }
}
