/*
 * Gives SceneManager a name and a builder for each build index, keeping the numbers in one place.
 */
using Engine;

namespace Game.Scenes;

/// <summary>The scenes of the build, by build index.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;
    /// <summary>
    /// Index 2 is not registered here, so the numbering has a gap.
    /// </summary>
    public const int Showcase = 3;
    public const int TrackTools = 4;
    public const int Icons = 5;
    public const int Dash = 6;

    public static void RegisterAll()
    {
        SceneManager.Register(Loading, "loading", LoadingScene.Build);
        // Registered as staged because GameScene.Build yields between its parts, where the other
        // builders run in one go.
        SceneManager.RegisterStaged(Game, "game", GameScene.Build);
        SceneManager.RegisterTool(Showcase, "showcase", ShowcaseScene.Build);
        SceneManager.RegisterTool(TrackTools, "tracktools", TrackToolsScene.Build);
        SceneManager.RegisterTool(Icons, "icons", IconsScene.Build);
        SceneManager.RegisterTool(Dash, "dash", DashScene.Build);
    }
}
