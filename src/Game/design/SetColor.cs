using Engine;

namespace Corekit;

/// <summary>Colours layered images from one palette, by slot: outline, back plate, face, icon plate, gloss.</summary>
public class SetColor : Behaviour
{
    public UIColors color = UIColors.blue;
    public Image?[]? background;
    public Image?[]? back;
    public Image?[]? front;
    public Image?[]? icon;
    public Image?[]? gloss;
    private Color[]? _colors;

    protected override void OnCreate() => SetColors();

    public override void OnDesignRefresh() => SetColors();

    public void Init() => SetColors();

    public void SetColors() => SetColors(color);

    /// <summary>Colours every layer from <paramref name="palette"/> without storing it.</summary>
    public void SetColors(UIColors palette)
    {
        _colors = Resources.GetColors(palette);
        SetColorOfArray(background, 0);
        SetColorOfArray(back, 1);
        SetColorOfArray(front, 2);
        SetColorOfArray(icon, 3);
        SetColorOfArray(gloss, 4);
    }

    public void SetColorOfArray(Image?[]? images, int slot)
    {
        if (images == null || _colors == null) return;
        foreach (var image in images)
            if (image != null) image.Color = _colors[slot];
    }
}
