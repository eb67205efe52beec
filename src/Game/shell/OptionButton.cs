using Engine;

namespace Corekit;

/// <summary>
/// A switch of the settings screen: a face on a darker back plate with a label, coloured by a named
/// palette. <see cref="Init"/> rebuilds it from <see cref="uiColor"/> and <see cref="text"/>.
/// </summary>
public class OptionButton : Behaviour
{
    public UIColors uiColor = UIColors.green;
    public string text = "";
    public Image? face;
    public Image? back;
    public Text? label;

    protected override void OnStart() => Init();

    public void Init()
    {
        text = (text ?? "").ToUpperInvariant();
        if (label != null) label.Value = text;
        var (faceColor, backColor) = Plain(uiColor);
        if (face != null) face.Color = faceColor;
        if (back != null) back.Color = backColor;
    }

    /// <summary>Face and back plate colours of a palette, as hue / saturation / value.</summary>
    public static (Color face, Color back) Plain(UIColors color) => color switch
    {
        UIColors.blue => (Color.FromHsv(203f, 80f, 95f), Color.FromHsv(207f, 87f, 75f)),
        UIColors.gold => (Color.FromHsv(35f, 80f, 100f), Color.FromHsv(30f, 87f, 75f)),
        UIColors.green => (Color.FromHsv(130f, 80f, 95f), Color.FromHsv(153f, 100f, 72f)),
        UIColors.red => (Color.FromHsv(5f, 75f, 95f), Color.FromHsv(350f, 87f, 75f)),
        UIColors.purple => (Color.FromHsv(295f, 80f, 95f), Color.FromHsv(285f, 87f, 75f)),
        UIColors.orange => (Color.FromHsv(25f, 100f, 100f), Color.FromHsv(20f, 100f, 100f)),
        UIColors.grey => (Color.FromHsv(219f, 12f, 75f), Color.FromHsv(219f, 25f, 50f)),
        _ => (Color.FromHsv(202f, 100f, 100f), Color.FromHsv(210f, 100f, 100f)),
    };
}
