using Engine;

namespace Game.Scenes;

/// <summary>
/// Keeps a scene's own ambient light: start-up's light settings (applied by every <c>Initialize</c>
/// when it is created) would otherwise replace the look the scene was built with.
/// </summary>
public sealed class SceneAmbient : Behaviour
{
    public Color color;
    public AmbientMode mode;

    /// <summary>Captures the ambient light as it stands now; call after the scene's look is set and after its Initialize is added.</summary>
    public static void Keep(string name = "Scene Ambient")
    {
        var keep = new SceneObject(name).AddComponent<SceneAmbient>();
        keep.color = RenderSettings.AmbientColor;
        keep.mode = RenderSettings.AmbientMode;
    }

    protected override void OnCreate()
    {
        RenderSettings.AmbientColor = color;
        RenderSettings.AmbientMode = mode;
    }
}
