using Engine;

namespace Corekit;

/// <summary>Pulses its image between two colours on real time; disabling it freezes the colour where it is.</summary>
public class vfxGlow : Behaviour
{
    public Image? image;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool startAnimate;
    public bool animateUp = true;
    public float scalar;

    protected override void OnCreate() => image = GetComponent<Image>();

    protected override void OnUpdate()
    {
        if (!startAnimate) return;
        float dt = Time.UnscaledDeltaTime;
        float target = animateUp ? 1f : 0f;
        scalar = MathUtil.Lerp(scalar, target, Math.Clamp(dt, 0f, 1f));
        scalar = MathUtil.MoveTowards(scalar, target, dt);
        if (scalar == target) animateUp = !animateUp;
        if (image != null) image.Color = Color.Lerp(startColor, endColor, scalar);
    }
}
