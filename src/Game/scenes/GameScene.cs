using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>Build index 1: the race content, the level text and the fade.</summary>
public static class GameScene
{
    public static void Build()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -12);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);

        var level = ShellUi.Canvas("Level Canvas", 10);
        var text = ShellUi.Element("Level Text", level.Transform, new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -110f));
        ShellUi.Text(text, "", 64f, Color.White);
        text.AddComponent<LevelText>();

        ShellUi.SceneFade(LoadingScene.FadeCover);
    }
}
