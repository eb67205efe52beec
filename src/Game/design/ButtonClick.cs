/*
 * Pointer events only set flags here, and OnLateUpdate moves the scale towards the shrunken or the
 * rest size according to them. The rest scale is taken at the first press after each enable, and
 * both directions depend on it.
 */
using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>
/// Press feedback for any clickable element: shrinks while held and springs back on release, by real
/// time; a click runs the callbacks. Light haptic on press, medium on click.
/// </summary>
public class ButtonClick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();
    public bool animateUp;
    public Transform? tr;
    public Vector3 currentScale = Vector3.One;
    public bool firstDown;
    public bool startAnimate;

    protected override void OnStart() => tr = Transform;

    protected override void OnEnable() => firstDown = false;

    public void OnPointerDown(PointerEvent e)
    {
        // A press may come before OnStart has stored the transform.
        tr ??= Transform;
        // A second press during the spring back must not record the half-shrunken scale as the
        // rest scale, or the element would shrink a little more each time.
        if (!firstDown)
        {
            currentScale = tr.LocalScale;
            firstDown = true;
        }
        startAnimate = true;
        animateUp = false;
        CK.PlayHaptic(HapticPattern.LightImpact);
    }

    public void OnPointerUp(PointerEvent e) => animateUp = true;

    public void OnPointerClick(PointerEvent e) => CallFunction();

    public void CallFunction()
    {
        onClick.Invoke();
        CK.PlayHaptic(HapticPattern.MediumImpact);
    }

    protected override void OnLateUpdate()
    {
        if (!startAnimate || tr == null) return;
        // Three scale units a second, so a frame of 1/60 s moves by at most 0.05.
        float r = 3f * Time.UnscaledDeltaTime;
        if (!animateUp)
        {
            tr.LocalScale = MathUtil.MoveTowards(tr.LocalScale, currentScale * Config.AnimationSettings.animationPopupScaleDown, r);
            return;
        }
        tr.LocalScale = MathUtil.MoveTowards(tr.LocalScale, currentScale, r);
        // Exact comparison works because MoveTowards lands on the target itself.
        if (tr.LocalScale == currentScale)
        {
            animateUp = false;
            startAnimate = false;
        }
    }
}
