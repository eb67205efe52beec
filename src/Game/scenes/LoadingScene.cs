using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>Build index 0: start-up, the loading screen in its four design variants, and the fade.</summary>
public static class LoadingScene
{
    public static readonly Color FadeCover = Color.FromHsv(222f, 60f, 16f);

    public static void Build()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.ClearColor = Color.FromHsv(215f, 70f, 30f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);

        new SceneObject("Initialize").AddComponent<Initialize>();
        // The privacy dialog of the first start must be answerable with a pad alone.
        new SceneObject("Pad Control").AddComponent<PadControl>();
        DeveloperObjects.AddScreenshots();
        DesignKitObjects.Add(sceneSky: false);

        var canvas = ShellUi.Canvas("Loading Canvas", 0);
        var load = canvas.AddComponent<LoadScript>();
        load.cobalt = Variant(canvas.Transform, "cobalt", Color.FromHsv(222f, 75f, 55f), Color.FromHsv(45f, 90f, 100f), titleY: 180f);
        load.fennel = Variant(canvas.Transform, "fennel", Color.FromHsv(205f, 65f, 95f), Color.White, titleY: 220f);
        load.juniper = Variant(canvas.Transform, "juniper", Color.FromHsv(150f, 55f, 70f), Color.FromHsv(60f, 70f, 100f), titleY: 260f);
        load.saffron = Variant(canvas.Transform, "saffron", Color.FromHsv(35f, 85f, 98f), Color.FromHsv(350f, 70f, 90f), titleY: 200f);

        ShellUi.SceneFade(FadeCover);
    }

    /// <summary>One design variant: background, the game title and the load bar.</summary>
    static SceneObject Variant(Transform parent, string name, Color background, Color accent, float titleY)
    {
        var root = ShellUi.FullScreen(name, parent);
        ShellUi.Image(root, background);
        var title = ShellUi.Element("Title", root.Transform, new Vector2(0.5f), new Vector2(640f, 140f), new Vector2(0f, titleY));
        ShellUi.Text(title, Config.Settings.gameTitle.ToUpperInvariant(), 96f, Color.White);
        var fill = ShellUi.FillBar("Load Bar", root.Transform, new Vector2(0.5f, 0.25f), new Vector2(480f, 44f), Vector2.Zero,
            new Color(0f, 0f, 0f, 0.25f), accent);
        fill.SceneObject.AddComponent<LoadBar>();
        return root;
    }
}
