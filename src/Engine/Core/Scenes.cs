namespace Engine;

/// <summary>The scenes of one engine context: registered builders, the active and persistent scenes, loads in flight.</summary>
internal sealed class Scenes
{
    private readonly EngineContext _ctx;

    public Scenes(EngineContext ctx) => _ctx = ctx;

    private sealed record Entry(string Name, Action Builder, bool IsTool);

    private readonly Dictionary<int, Entry> _registry = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private Scene _active = new(-1, "none");
    private Scene _persistent = new(-2, "persistent");
    private Scene? _building;
    private int _pendingLoad = -1;

    /// <summary>Loading progress gained per frame while a background load "reads" its scene.</summary>
    public float AsyncProgressPerFrame { get; set; } = 0.3f;

    public Scene ActiveScene => _active;
    internal Scene PersistentScene => _persistent;
    internal Scene SceneForNewObjects => _building ?? _active;

    public Action<Scene>? SceneLoaded { get; set; }

    public void Register(int buildIndex, string name, Action builder, bool isTool) =>
        _registry[buildIndex] = new Entry(name, builder, isTool);

    public bool IsTool(int buildIndex) => _registry.TryGetValue(buildIndex, out var e) && e.IsTool;

    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    /// <summary>The build index of a registered scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        foreach (var (index, entry) in _registry)
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase)) return index;
        return -1;
    }

    public string? NameOf(int buildIndex) => _registry.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Replaces the active scene now (hosts and tests; inside a frame prefer <see cref="Load(int)"/>).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_registry.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return;
        }
        var old = _active;
        for (int i = old.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(old.Roots[i]);
        old.IsLoaded = false;
        _ctx.World.FlushDestroys();

        var scene = new Scene(buildIndex, entry.Name, entry.IsTool);
        _active = scene;
        _building = scene;
        _ctx.World.BeginBatch();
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
            _building = null;
            _ctx.World.EndBatch();
        }
        SceneLoaded?.Invoke(scene);
    }

    public SceneLoadOperation? LoadAsync(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex);
        _asyncLoads.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.Progress < 0.9f) op.Progress = Math.Min(0.9f, op.Progress + AsyncProgressPerFrame);
            else if (op.AllowActivation)
            {
                _asyncLoads.RemoveAt(i);
                LoadNow(op.BuildIndex);
                op.Complete();
                return;
            }
        }
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            _pendingLoad = -1;
            LoadNow(index);
        }
    }

    internal void DestroyAll()
    {
        for (int i = _active.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(_active.Roots[i]);
        for (int i = _persistent.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(_persistent.Roots[i]);
    }
}
