using System.Numerics;
using Corekit;
using Engine;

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
}
