namespace Engine;

/// <summary>Scenes by build index: registered builders, immediate and asynchronous loads.</summary>
public static class SceneManager
{
    private sealed record Entry(string Name, Action Builder, bool IsTool);

    private static readonly Dictionary<int, Entry> Registry = new();
    private static readonly List<SceneLoadOperation> AsyncLoads = new();
    private static Scene active = new(-1, "none");
    private static Scene persistent = new(-2, "persistent");
    private static Scene? building;
    private static int pendingLoad = -1;

    /// <summary>Loading progress gained per frame while a background load "reads" its scene.</summary>
    public static float AsyncProgressPerFrame { get; set; } = 0.3f;

    public static Scene ActiveScene => active;
    internal static Scene PersistentScene => persistent;
    internal static Scene SceneForNewObjects => building ?? active;

    public static event Action<Scene>? SceneLoaded;

    public static void Register(int buildIndex, string name, Action builder) =>
        Registry[buildIndex] = new Entry(name, builder, IsTool: false);

    /// <summary>
    /// Registers a tool scene: it stands outside the app's own flow, so the app keeps its saved state
    /// away from it (see <see cref="Scene.IsTool"/>).
    /// </summary>
    public static void RegisterTool(int buildIndex, string name, Action builder) =>
        Registry[buildIndex] = new Entry(name, builder, IsTool: true);

    public static bool IsTool(int buildIndex) => Registry.TryGetValue(buildIndex, out var e) && e.IsTool;

    public static bool IsRegistered(int buildIndex) => Registry.ContainsKey(buildIndex);

    public static int SceneCount => Registry.Count;

    /// <summary>The build index of a registered scene name, or -1.</summary>
    public static int IndexOf(string name)
    {
        foreach (var (index, entry) in Registry)
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase)) return index;
        return -1;
    }

    public static string? NameOf(int buildIndex) => Registry.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void Load(int buildIndex)
    {
        if (!Registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return;
        }
        pendingLoad = buildIndex;
    }

    public static void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0) Log.Error($"Scene '{name}' is not registered.");
        else Load(index);
    }

    /// <summary>Replaces the active scene now (hosts and tests; inside a frame prefer <see cref="Load(int)"/>).</summary>
    public static void LoadNow(int buildIndex)
    {
        if (!Registry.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return;
        }
        var old = active;
        for (int i = old.Roots.Count - 1; i >= 0; i--) World.DestroyNow(old.Roots[i]);
        old.IsLoaded = false;
        World.FlushDestroys();

        var scene = new Scene(buildIndex, entry.Name, entry.IsTool);
        active = scene;
        building = scene;
        World.BeginBatch();
        try
        {
            entry.Builder();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{entry.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            building = null;
            World.EndBatch();
        }
        SceneLoaded?.Invoke(scene);
    }

    public static SceneLoadOperation? LoadAsync(int buildIndex)
    {
        if (!Registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex);
        AsyncLoads.Add(op);
        return op;
    }

    internal static void EndOfFrame()
    {
        for (int i = 0; i < AsyncLoads.Count; i++)
        {
            var op = AsyncLoads[i];
            if (op.Progress < 0.9f) op.Progress = Math.Min(0.9f, op.Progress + AsyncProgressPerFrame);
            else if (op.AllowActivation)
            {
                AsyncLoads.RemoveAt(i);
                LoadNow(op.BuildIndex);
                op.Complete();
                return;
            }
        }
        if (pendingLoad >= 0)
        {
            int index = pendingLoad;
            pendingLoad = -1;
            LoadNow(index);
        }
    }

    internal static void DestroyAll()
    {
        for (int i = active.Roots.Count - 1; i >= 0; i--) World.DestroyNow(active.Roots[i]);
        for (int i = persistent.Roots.Count - 1; i >= 0; i--) World.DestroyNow(persistent.Roots[i]);
    }

    internal static void Reset()
    {
        Registry.Clear();
        AsyncLoads.Clear();
        active = new Scene(-1, "none");
        persistent = new Scene(-2, "persistent");
        building = null;
        pendingLoad = -1;
        SceneLoaded = null;
        AsyncProgressPerFrame = 0.3f;
    }
}
