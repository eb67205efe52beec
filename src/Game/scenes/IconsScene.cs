/*
 * Builds a static comparison page: one canvas with a title and three rows, each row showing the
 * same ten icons from a different set.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>A tool scene: the three icon sets of the design kit, one row each under the set's name.</summary>
public static class IconsScene
{
    private static readonly Color _backdrop = Color.FromHsv(220f, 45f, 30f);

    public static void Build()
    {
        new SceneObject("Main Camera").AddComponent<Camera>().ClearColor = _backdrop;
        // Must come before the rows: Add assigns the icon library to the kit whose sets they read.
        // No sky gradient is made, as the backdrop fills the screen.
        var kit = DesignKitObjects.Add(sceneSky: false);
        DeveloperObjects.AddScreenshots();

        var canvas = ShellUi.Canvas("Icon Canvas", 0);
        ShellUi.Image(ShellUi.FullScreen("Backdrop", canvas.Transform), _backdrop);
        var title = ShellUi.Element("Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(680f, 90f), new Vector2(0f, -110f));
        ShellUi.Text(title, "ICONS", 64f, Color.White);
        Row(canvas.Transform, "cobalt", kit.cobalt, 260f);
        Row(canvas.Transform, "juniper", kit.juniper, 0f);
        Row(canvas.Transform, "fennel", kit.fennel, -260f);
    }

    /// <summary>
    /// y is the row's offset from the screen centre, and the label sits 70 above it: cobalt's row
    /// at 260 has its name at 330.
    /// </summary>
    private static void Row(Transform parent, string name, Resources.Icons set, float y)
    {
        var label = ShellUi.Element(name + " Name", parent, new Vector2(0.5f), new Vector2(680f, 60f), new Vector2(0f, y + 70f));
        ShellUi.Text(label, name.ToUpperInvariant(), 40f, Color.White);
        var row = ShellUi.Element(name, parent, new Vector2(0.5f), new Vector2(680f, 80f), new Vector2(0f, y));
        ShellUi.Image(row, new Color(1f, 1f, 1f, 0.12f), cornerRadius: 20f);
        // The order is the same for every set, so an icon can be compared with its counterparts in
        // the other rows.
        row.AddComponent<IconPreview>().icons =
            [set.ad, set.shop, set.@lock, set.settings, set.haptic, set.sound, set.back, set.restart, set.alert, set.x];
    }
}
