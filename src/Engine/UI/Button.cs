/*
 * Pointer events and the Interactable setter change two flags, which ApplyTint turns into one of
 * three colours on the graphic. EventSystem delivers up before click, so the pressed tint is gone
 * when OnClick runs.
 */
namespace Engine;

/// <summary>A clickable element: runs <see cref="OnClick"/> and tints its graphic while pressed.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public UIEvent OnClick { get; } = new();

    /// <summary>The graphic tinted by the button's state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        // Disabling drops a held press, so enabling again before the release shows NormalColor,
        // not PressedColor.
        set { _interactable = value; if (!value) _pressed = false; ApplyTint(); }
    }

    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEvent e)
    {
        if (!_interactable) return;
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        // Checked again because the button may have been disabled since the press.
        if (_interactable) OnClick.Invoke();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        // Resolved on each call, so a newly set TargetGraphic stays untinted until the next state
        // change.
        var g = TargetGraphic ?? SceneObjectGraphic();
        if (g is null) return;
        g.Tint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    private Graphic? SceneObjectGraphic() => SceneObjectOrNull?.GetComponent<Graphic>();
}
