namespace Engine;

/// <summary>Scenes by build index: registered builders, immediate and asynchronous loads.</summary>
public static class SceneManager
{
    private static Scenes S => EngineContext.Current.Scenes;

    public static Scene ActiveScene => S.ActiveScene;
    internal static Scene PersistentScene => S.PersistentScene;
    internal static Scene SceneForNewObjects => S.SceneForNewObjects;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static void Register(int buildIndex, string name, Action builder) => S.Register(buildIndex, name, builder, isTool: false);

    /// <summary>
    /// Registers a tool scene: it stands outside the app's own flow, so the app keeps its saved state
    /// away from it (see <see cref="Scene.IsTool"/>).
    /// </summary>
    public static void RegisterTool(int buildIndex, string name, Action builder) => S.Register(buildIndex, name, builder, isTool: true);

    public static bool IsTool(int buildIndex) => S.IsTool(buildIndex);

    public static bool IsRegistered(int buildIndex) => S.IsRegistered(buildIndex);

    /// <summary>The build index of a registered scene name, or -1.</summary>
    public static int IndexOf(string name) => S.IndexOf(name);

    public static string? NameOf(int buildIndex) => S.NameOf(buildIndex);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void Load(int buildIndex) => S.Load(buildIndex);

    /// <summary>Replaces the active scene now (hosts and tests; inside a frame prefer <see cref="Load(int)"/>).</summary>
    public static void LoadNow(int buildIndex) => S.LoadNow(buildIndex);

    public static SceneLoadOperation? LoadAsync(int buildIndex) => S.LoadAsync(buildIndex);
}
