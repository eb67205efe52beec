using Engine;

namespace Corekit;

/// <summary>Rounds a bar's ends after the shape design: half, a quarter or an eighth of its height.</summary>
public class BarDesign : Behaviour
{
    protected override void OnStart() => Init();

    public void Init() => SetCorner();

    public void SetCorner()
    {
        if (GetComponent<Image>() is not { } image) return;
        float h = RectTransform.Of(SceneObject).SizeDelta.Y;
        float? radius = Config.DesignSettings.uiShapeDesign switch
        {
            UIShapeDesign.round => h * 0.5f,
            UIShapeDesign.rounded => h * 0.25f,
            UIShapeDesign.edge => h * 0.125f,
            _ => null,
        };
        if (radius is { } r) image.SetCornerRadius(r);
    }
}
