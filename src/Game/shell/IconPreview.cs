using System.Globalization;
using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>Lays out a list of icon pictures as interface images side by side, children named icon0, icon1, ...</summary>
public class IconPreview : Behaviour
{
    public Texture2D?[] icons = [];

    /// <summary>The image object created last.</summary>
    public SceneObject? icon;

    /// <summary>Edge of each icon's square, in canvas units.</summary>
    public float iconSize = 60f;

    public float spacing = 8f;

    protected override void OnCreate()
    {
        float step = iconSize + spacing;
        float first = -(icons.Length - 1) * step / 2f;
        int missing = 0;
        for (int i = 0; i < icons.Length; i++)
        {
            var obj = new SceneObject("icon" + i.ToString(CultureInfo.InvariantCulture), Transform);
            obj.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(iconSize), new Vector2(first + i * step, 0f));
            var image = obj.AddComponent<Image>();
            image.Texture = icons[i];
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            if (icons[i] == null) missing++;
            icon = obj;
        }
        if (missing > 0) Log.Warning($"IconPreview '{Name}': {missing} of {icons.Length} icons have no picture");
    }
}
