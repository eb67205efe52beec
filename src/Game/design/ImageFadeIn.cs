using Engine;

namespace Corekit;

/// <summary>Fades a full-screen layer in from transparent each time it is enabled, on real time.</summary>
public class ImageFadeIn : Behaviour
{
    public AlphaGroup? alphaGroup;
    public bool animationStart;

    protected override void OnCreate()
    {
        alphaGroup = GetComponent<AlphaGroup>();
        SetSize();
    }

    /// <summary>Twice the screen in pixels, so the layer covers the screen whatever the scaling.</summary>
    public void SetSize()
    {
        int w = 2 * Input.ScreenWidth, h = 2 * Input.ScreenHeight;
        RectTransform.Of(SceneObject).SetSize(w, h);
    }

    protected override void OnEnable()
    {
        if (!Config.AnimationSettings.animationFadeInOn || alphaGroup == null) return;
        alphaGroup.Alpha = 0f;
        animationStart = true;
    }

    protected override void OnLateUpdate()
    {
        if (!animationStart || alphaGroup == null) return;
        alphaGroup.Alpha = MathUtil.MoveTowards(alphaGroup.Alpha, 1f, Config.AnimationSettings.fadeInSpeed * Time.UnscaledDeltaTime);
    }
}
