using Engine;

namespace Corekit;

/// <summary>Dresses a text in the design font, in capitals, bold for the sans font, with the design's shadow.</summary>
public class TextScript : Behaviour
{
    public UIShadow textShadow = UIShadow.ShadowEnabled;
    private Text? _text;

    protected override void OnStart() => Init(true);

    public void Init(bool withShadow)
    {
        _text = GetComponent<Text>();
        AdjustText();
        if (withShadow) Resources.SetShadow(SceneObject, textShadow);
    }

    public void AdjustText()
    {
        if (_text == null) return;
        _text.Font = Resources.GetFont();
        _text.Value = _text.Value.ToUpperInvariant();
        _text.FontStyle = Config.DesignSettings.uiFont == UIFont.Sans ? FontStyle.Bold : FontStyle.Normal;
    }
}
