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
        load.cobalt = LoadingVariants.Build(canvas, VersionLook.Cobalt);
        load.fennel = LoadingVariants.Build(canvas, VersionLook.Fennel);
        load.juniper = LoadingVariants.Build(canvas, VersionLook.Juniper);
        load.saffron = LoadingVariants.Build(canvas, VersionLook.Saffron);

        ShellUi.SceneFade(FadeCover);
    }
}
