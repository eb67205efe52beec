using System.Numerics;
using Corekit;
using Engine;
using Button = Engine.Button;

namespace Game.Scenes;

/// <summary>Small helpers for laying out the plain interface layers on the 720 x 1280 canvas.</summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static SceneObject Layer(string name, int sortOrder)
    {
        var obj = ShellUi.Canvas(name, sortOrder);
        RectTransform.Of(obj);
        return obj;
    }

    /// <summary>An empty rectangle filling its parent.</summary>
    public static SceneObject Group(string name, SceneObject parent) => ShellUi.FullScreen(name, parent.Transform);

    public static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        ShellUi.Element(name, parent.Transform, anchor, size, position);

    public static Image Panel(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        float radius = 0f, bool catchTaps = false) =>
        ShellUi.Image(Box(name, parent, anchor, size, position), color, radius, catchTaps);

    /// <summary>Bold centred words; they never swallow the tap that starts the race.</summary>
    public static Text Label(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string value,
        float fontSize, Color color)
    {
        var text = ShellUi.Text(Box(name, parent, anchor, size, position), value, fontSize, color);
        text.Wrap = false;
        // The design kit sets the font, the capitals and the shadow.
        text.SceneObject.AddComponent<TextScript>();
        return text;
    }

    /// <summary>A big rounded button with a thick white outline and a label; <paramref name="onClick"/> runs on a tap.</summary>
    public static Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string label,
        Color fill, Action onClick)
    {
        var img = Panel(name, parent, anchor, size, position, fill, size.Y * 0.5f, catchTaps: true);
        img.OutlineWidth = 6f;
        img.OutlineColor = Color.White;
        var button = img.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        button.OnClick.AddListener(GameSound.ButtonPressed);
        Label("Label", img.SceneObject, Centre, size, Vector2.Zero, label, size.Y * 0.42f, Color.White);
        return button;
    }
}
