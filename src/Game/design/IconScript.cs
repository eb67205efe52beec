/*
 * Init fetches the picture for the current design version, at start from the field's icon and
 * later for whichever icon a caller passes.
 */
using Engine;

namespace Corekit;

/// <summary>Shows the design version's picture of one icon, with the design's shadow.</summary>
public class IconScript : Behaviour
{
    public UIIcon uiIcon = UIIcon.Settings;
    public UIShadow uiShadow = UIShadow.ShadowEnabled;
    private Image? _image;

    protected override void OnStart() => Init(uiIcon, true);

    public void Init(UIIcon icon, bool withShadow)
    {
        // With no live instance the call ends here, so uiIcon keeps its old value.
        if (!Resources.Live) return;
        _image = GetComponent<Image>();
        if (_image != null)
        {
            _image.Texture = Resources.scr!.GetIcon(icon);
            _image.PreserveAspect = true;
        }
        uiIcon = icon;
        // In play mode each such call adds another DropShadow and disables earlier ones.
        if (withShadow) Resources.SetShadow(SceneObject, uiShadow);
    }
}
