using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>Small builders for the shell's interface objects, as a scene editor would lay them out.</summary>
public static class ShellUi
{
    /// <summary>A root canvas on the 720 × 1280 reference, matching width or height by the screen's aspect.</summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720f, 1280f);
        scaler.MatchByAspect = true;
        return obj;
    }

    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, size, position);
        return obj;
    }

    public static SceneObject FullScreen(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    public static Image Image(SceneObject obj, Color color, float cornerRadius = 0f, bool catchesTaps = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesTaps;
        if (cornerRadius > 0f) image.SetCornerRadius(cornerRadius);
        return image;
    }

    public static Text Text(SceneObject obj, string value, float fontSize, Color color, FontStyle style = FontStyle.Bold)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A horizontal fill bar: a rounded track and its fill image, which is returned.</summary>
    public static Image FillBar(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color track, Color fill)
    {
        var trackObj = Element(name, parent, anchor, size, position);
        Image(trackObj, track, size.Y / 2f);
        var fillObj = FullScreen("Fill", trackObj.Transform);
        var image = Image(fillObj, fill, size.Y / 2f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = Engine.Image.OriginLeft;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>The scene fade: its own canvas above the screens, an opaque cover that blocks taps at first.</summary>
    public static Fade SceneFade(Color cover)
    {
        var canvas = Canvas("Fade Canvas", 1000);
        var obj = FullScreen("Fade", canvas.Transform);
        Image(obj, cover, catchesTaps: true);
        return obj.AddComponent<Fade>();
    }
}
