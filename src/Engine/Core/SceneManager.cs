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

    /// <summary>
    /// Raised when a load replaces the active scene, before any of it is switched off or destroyed: the moment to
    /// take out what should outlive it (<see cref="SceneObject.DontDestroyOnLoad"/>).
    /// </summary>
    public static event Action<Scene>? SceneLeaving
    {
        add => S.SceneLeaving += value;
        remove => S.SceneLeaving -= value;
    }

    public static void Register(int buildIndex, string name, Action builder) => S.Register(buildIndex, name, builder, isTool: false);

    /// <summary>
    /// Registers a tool scene: it stands outside the app's own flow, so the app keeps its saved state
    /// away from it (see <see cref="Scene.IsTool"/>).
    /// </summary>
    public static void RegisterTool(int buildIndex, string name, Action builder) => S.Register(buildIndex, name, builder, isTool: true);

    /// <summary>
    /// Registers a scene built in stages: the old scene is switched off at the end of the frame the load is asked
    /// for and destroyed a part a frame after it; then each item the builder yields ends one stage, built at the
    /// end of its own frame (an immediate load does it all at once). The new scene's components are created
    /// together after the last stage.
    /// </summary>
    public static void RegisterStaged(int buildIndex, string name, Func<IEnumerable<string>> stages) => S.RegisterStaged(buildIndex, name, stages);

    /// <summary>
    /// Time the end of a frame may give a staged load (zero, the default: one step a frame, the same frames in
    /// every run). A window paced by the real clock can give it a few milliseconds, so a load takes fewer frames.
    /// </summary>
    public static TimeSpan StagedLoadBudget
    {
        get => S.StagedLoadBudget;
        set => S.StagedLoadBudget = value;
    }

    /// <summary>True while a staged scene is being built: the old scene is gone and the new one is not awake yet.</summary>
    public static bool IsBuilding => S.IsBuilding;

    /// <summary>
    /// For a component that covers the screen and leaves with its scene (called from its OnDisable or OnDestroy
    /// while a load switches the scene off or destroys it): keeps a full-screen cover of <paramref name="color"/>
    /// over everything until the new scene is built. Outside a load it does nothing.
    /// </summary>
    public static void HoldCover(Color color) => S.HoldCover(color);

    /// <summary>True while the cover held through a scene change is on screen.</summary>
    public static bool CoverShowing => S.CoverShowing;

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
