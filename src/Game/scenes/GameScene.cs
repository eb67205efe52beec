using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>Build index 1: the race content with its interface layers (the level text among them) and the fade.</summary>
public static class GameScene
{
    /// <summary>The scene in stages: a level load spreads them over the frames behind the fade.</summary>
    public static IEnumerable<string> Build()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -12);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        foreach (var stage in RaceContent.Build()) yield return stage;
        // Started here directly, the app goes through start-up in the loading scene first.
        new SceneObject("Initialize").AddComponent<Initialize>();
        SceneAmbient.Keep();

        DeveloperObjects.AddAll();
        ShellUi.SceneFade(LoadingScene.FadeCover);
        yield return "interface and shell";
    }
}
