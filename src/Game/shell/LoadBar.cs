using Engine;

namespace Corekit;

/// <summary>Fill bar of the loading screen: follows the load progress at up to 5 per second of real time.</summary>
public sealed class LoadBar : Behaviour
{
    public const float FillSpeed = 5f;

    public Image? image;

    protected override void OnStart() => image = GetComponent<Image>();

    protected override void OnLateUpdate()
    {
        if (image == null) return;
        image.FillAmount = MathUtil.MoveTowards(image.FillAmount, LoadScript.loadProgress, FillSpeed * Time.UnscaledDeltaTime);
    }
}
