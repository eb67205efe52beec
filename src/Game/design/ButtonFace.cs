using Engine;

namespace Corekit;

/// <summary>
/// Sits on the face of a kit button: passes presses on the face to the button's press feedback, so
/// taps and pad or key focus (which presses the focused face itself) reach the same click.
/// </summary>
public class ButtonFace : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ButtonClick? target;

    public void OnPointerDown(PointerEvent e)
    {
        if (target is { IsActiveAndEnabled: true }) target.OnPointerDown(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (target is { IsActiveAndEnabled: true }) target.OnPointerUp(e);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (target is { IsActiveAndEnabled: true }) target.OnPointerClick(e);
    }
}
