using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>Plates, bars and words dressed by the design kit, as a scene editor would place them.</summary>
internal static class KitParts
{
    /// <summary>Words in the design font; <paramref name="shadow"/> asks for the design's drop shadow.</summary>
    public static Text Words(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string value,
        float fontSize, Color color, bool shadow = true)
    {
        var text = UiKit.Label(name, parent, anchor, size, position, value, fontSize, color);
        text.BestFit = true;
        text.MinFontSize = Math.Min(18f, fontSize);
        text.MaxFontSize = fontSize;
        text.GetComponent<TextScript>()!.textShadow = shadow ? UIShadow.ShadowEnabled : UIShadow.None;
        return text;
    }

    /// <summary>
    /// A bar in a palette: an outline (slot 0) around a face (slot 2), with ends rounded after the
    /// shape design. Returns the bar's object; its words go on top of it. A given <paramref name="face"/>
    /// colour keeps the face out of the palette (only the outline follows it).
    /// </summary>
    public static SceneObject Bar(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, UIColors palette,
        float outline = 7f, Color? face = null)
    {
        var bar = ShellUi.Element(name, parent.Transform, anchor, size, position);
        var rim = Image(bar, "Rim", size, Vector2.Zero);
        var faceImage = Image(bar, "Face", size - new Vector2(2f * outline), Vector2.Zero);
        var colours = bar.AddComponent<SetColor>();
        colours.color = palette;
        colours.background = [rim];
        if (face is { } fixedColour) faceImage.Color = fixedColour;
        else colours.front = [faceImage];
        return bar;
    }

    /// <summary>A plain plate of one colour with ends after the shape design; catches taps when asked.</summary>
    public static Engine.Image Plate(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        bool catchTaps = false)
    {
        var obj = ShellUi.Element(name, parent.Transform, anchor, size, position);
        var image = obj.AddComponent<Engine.Image>();
        image.Color = color;
        image.RaycastTarget = catchTaps;
        obj.AddComponent<BarDesign>();
        return image;
    }

    private static Engine.Image Image(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var obj = ShellUi.Element(name, parent.Transform, UiKit.Centre, size, position);
        var image = obj.AddComponent<Engine.Image>();
        image.RaycastTarget = false;
        obj.AddComponent<BarDesign>();
        return image;
    }

    /// <summary>Makes a full-screen variant fade in over a fifth of a second whenever it is shown.</summary>
    public static void FadesIn(SceneObject layer)
    {
        layer.AddComponent<AlphaGroup>();
        layer.AddComponent<ImageFadeIn>();
    }

    /// <summary>The small version line ("VERSION 1.0"), written as the scene is built, the way an editor saves it.</summary>
    public static void VersionLine(SceneObject parent, Vector2 position, Color color)
    {
        var line = Words(parent, "Version", UiKit.Centre, new Vector2(400f, 40f), position, "", 26f, color.WithAlpha(0.6f), shadow: false);
        line.SceneObject.AddComponent<VersionsText>().OnDesignRefresh();
    }

    /// <summary>A dim cover over the whole screen that swallows taps, so nothing behind a panel reacts.</summary>
    public static void Dim(SceneObject parent, float alpha = 0.5f) =>
        UiKit.Panel("Dim", parent, UiKit.Centre, new Vector2(4000f, 4000f), Vector2.Zero, new Color(0.04f, 0.06f, 0.16f, alpha), 0f, catchTaps: true);

    /// <summary>A card panels sit on: rounded after the shape design, popping in when shown.</summary>
    public static SceneObject Card(SceneObject parent, VersionLook look, Vector2 size, Vector2 position)
    {
        var card = ShellUi.Element("Card", parent.Transform, UiKit.Centre, size, position);
        card.AddComponent<AnimationPopup>();
        var back = ShellUi.Element("Back", card.Transform, UiKit.Centre, size);
        var image = back.AddComponent<Engine.Image>();
        image.Color = look.Card;
        image.RaycastTarget = true;
        // Cards follow the shape design too, at a calmer radius than the buttons.
        image.SetCornerRadius(Config.DesignSettings.uiShapeDesign switch { UIShapeDesign.round => 64f, UIShapeDesign.rounded => 40f, _ => 16f });
        image.OutlineWidth = 8f;
        image.OutlineColor = look.DarkCard ? Hsv.FromDesign(45f, 90f, 100f) : Color.White;
        return card;
    }
}
