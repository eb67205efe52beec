using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>Lets an element grow from nothing to its rest scale when shown, with or without overshoot, on real time.</summary>
public class AnimationPopup : Behaviour
{
    public Transform? tr;
    public Vector3 currentScale = Vector3.One;
    public bool startAnimation;
    public bool animationUp;
    private float _k;

    protected override void OnCreate()
    {
        tr = Transform;
        currentScale = tr.LocalScale;
    }

    protected override void OnEnable()
    {
        startAnimation = true;
        animationUp = true;
        ResetScale();
    }

    public void ResetScale()
    {
        if (tr != null) tr.LocalScale = Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        _k = Config.AnimationSettings.popupSpeed * Time.UnscaledDeltaTime;
        PopupAnimation();
        PopupUpAnimation();
        FadeAnimation();
    }

    /// <summary>Eases towards <paramref name="target"/>, then steps the rest of the way, landing exactly.</summary>
    private bool MoveTowards(Vector3 target)
    {
        if (tr == null) return false;
        var s = Vector3.Lerp(tr.LocalScale, target, Math.Clamp(_k, 0f, 1f));
        s = MathUtil.MoveTowards(s, target, _k);
        tr.LocalScale = s;
        return s == target;
    }

    public void PopupAnimation()
    {
        if (Config.AnimationSettings.animationStyle != AnimationStyle.Popup || !startAnimation) return;
        if (animationUp)
        {
            if (MoveTowards(currentScale * Config.AnimationSettings.animationPopupScaleUp)) animationUp = false;
        }
        else if (MoveTowards(currentScale))
        {
            startAnimation = false;
            animationUp = true;
        }
    }

    public void PopupUpAnimation()
    {
        if (Config.AnimationSettings.animationStyle != AnimationStyle.PopupUpOnly || !startAnimation || !animationUp) return;
        if (MoveTowards(currentScale)) startAnimation = false;
    }

    /// <summary>Single elements have no fade of their own: under the fade style they simply appear at rest scale.</summary>
    public void FadeAnimation()
    {
        if (Config.AnimationSettings.animationStyle != AnimationStyle.Fade || !startAnimation || tr == null) return;
        tr.LocalScale = currentScale;
        startAnimation = false;
    }
}
