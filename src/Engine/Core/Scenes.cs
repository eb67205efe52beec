namespace Engine;

/// <summary>
/// The scenes of one engine context: registered builders, the active and persistent scenes, loads in flight.
/// A scene built in stages is put together over several frames: the old scene is switched off at the end of
/// one frame and destroyed a part a frame, then one stage is built at the end of each following frame, with
/// every component's OnCreate held back until the last stage, so the scene wakes up whole as if built at once.
/// </summary>
internal sealed class Scenes
{
    private readonly EngineContext _ctx;

    public Scenes(EngineContext ctx)
    {
        _ctx = ctx;
        _cover = new SceneCover();
    }

    private sealed record Entry(string Name, Action? Builder, Func<IEnumerable<string>>? Stages, bool IsTool);

    private readonly Dictionary<int, Entry> _registry = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private Scene _active = new(-1, "none");
    private Scene _persistent = new(-2, "persistent");
    // kept trees and set-aside kept template instances between two builds: out of every scene's roots, switched
    // off, seen by nothing
    private readonly Scene _shelf = new(-4, "kept");
    private Scene? _building;
    private int _pendingLoad = -1;

    // the old scene of a staged load: switched off whole, then destroyed a part a frame
    private Scene? _leaving;

    // the staged build in progress: its scene, its remaining stages, the background load it finishes
    private Scene? _staged;
    private IEnumerator<string>? _stages;
    private SceneLoadOperation? _stagedOp;
    private readonly SceneCover _cover;
    private bool _unloading;

    /// <summary>
    /// Loading progress gained per frame while a background load "reads" its scene. Scenes are built from code, with
    /// nothing to read ahead, so by default a background load is ready (at 0.9, waiting for activation) after one frame.
    /// </summary>
    public float AsyncProgressPerFrame { get; set; } = 0.9f;

    // A staged scene is the active one while its stages run and once it is awake; before, the old scene still
    // answers. Objects made between stages join the scene being built; objects its old components make while
    // they are switched off or destroyed stay in the old scene and go with it.
    public Scene ActiveScene => _building ?? _active;
    internal Scene PersistentScene => _persistent;
    internal Scene Shelf => _shelf;
    internal Scene SceneForNewObjects => _building ?? (_unloading ? _active : _staged ?? _active);

    /// <summary>True from the frame the old scene is switched off until the last stage of the new one is built.</summary>
    public bool IsBuilding => _stages != null || _leaving != null;

    /// <summary>Objects a frame destroys of a scene switched off for a staged load (a game scene has a few thousand).</summary>
    public const int DestroyPerFrame = 1500;

    public bool CoverShowing => _cover.Showing;

    public Action<Scene>? SceneLoaded { get; set; }

    /// <summary>A scene is about to go: nothing of it is switched off or destroyed yet.</summary>
    public Action<Scene>? SceneLeaving { get; set; }

    public void Register(int buildIndex, string name, Action builder, bool isTool) =>
        _registry[buildIndex] = new Entry(name, builder, null, isTool);

    public void RegisterStaged(int buildIndex, string name, Func<IEnumerable<string>> stages) =>
        _registry[buildIndex] = new Entry(name, null, stages, false);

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

    /// <summary>Replaces the active scene now, every stage at once (hosts and tests; inside a frame prefer <see cref="Load(int)"/>).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_registry.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return;
        }
        FinishStagedNow();
        var scene = Unload(buildIndex, entry);
        _active = scene;
        _building = scene;
        _ctx.World.BeginBatch();
        try
        {
            if (entry.Builder != null) entry.Builder();
            else foreach (var _ in entry.Stages!()) { }
        }
        catch (Exception e)
        {
            BuildFailed(entry, e);
        }
        finally
        {
            _building = null;
            _ctx.World.EndBatch();
        }
        Loaded(scene);
    }

    /// <summary>
    /// While the old scene is being switched off or destroyed for a load, keeps a full-screen cover of this colour
    /// over everything until the new scene is built: for a component that covers the screen and leaves with its scene.
    /// </summary>
    public void HoldCover(Color color)
    {
        if (_unloading) _cover.Show(color);
    }

    /// <summary>Destroys the active scene at once and returns a new, empty scene of <paramref name="buildIndex"/>.</summary>
    private Scene Unload(int buildIndex, Entry entry)
    {
        var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
        var old = _active;
        SceneLeaving?.Invoke(old);
        _unloading = true;
        try
        {
            for (int i = old.Roots.Count - 1; i >= 0; i--)
                if (i < old.Roots.Count) UnloadRoot(old.Roots[i]);
            old.IsLoaded = false;
            _ctx.World.FlushDestroys();
        }
        finally
        {
            _unloading = false;
        }
        if (FrameProfile.Enabled) FrameProfile.AddStage("unload", mark);
        return new Scene(buildIndex, entry.Name, entry.IsTool);
    }

    private void Loaded(Scene scene)
    {
        _cover.Hide();
        SceneLoaded?.Invoke(scene);
    }

    private static void BuildFailed(Entry entry, Exception e) =>
        Log.Error($"Building scene '{entry.Name}' failed: {e.GetType().Name}: {e.Message}");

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

    /// <summary>
    /// Time the end of a frame may give a staged load: steps follow one another while one more like the last
    /// still fits. Zero (the default) takes one step a frame, so every run loads in the same frames.
    /// </summary>
    public TimeSpan StagedLoadBudget { get; set; }

    internal void EndOfFrame()
    {
        // A staged load takes the end of every frame until it is done; other loads wait for it.
        if (_leaving != null || _stages != null)
        {
            StagedSteps(System.Diagnostics.Stopwatch.GetTimestamp());
            return;
        }
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.Progress < 0.9f) op.Progress = Math.Min(0.9f, op.Progress + AsyncProgressPerFrame);
            else if (op.AllowActivation)
            {
                _asyncLoads.RemoveAt(i);
                Begin(op.BuildIndex, op);
                return;
            }
        }
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            _pendingLoad = -1;
            Begin(index, null);
        }
    }

    /// <summary>A plain scene is replaced at once; a staged one is switched off now and goes on in the next frames (or now, within the budget).</summary>
    private void Begin(int buildIndex, SceneLoadOperation? op)
    {
        var entry = _registry[buildIndex];
        if (entry.Stages == null)
        {
            LoadNow(buildIndex);
            op?.Complete();
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        SwitchOff(_active);
        _staged = new Scene(buildIndex, entry.Name, entry.IsTool);
        _stagedOp = op;
        try
        {
            _stages = entry.Stages().GetEnumerator();
        }
        catch (Exception e)
        {
            BuildFailed(entry, e);
            _stages = Enumerable.Empty<string>().GetEnumerator();
        }
        StagedSteps(start, atLeastOne: false);
    }

    /// <summary>One step of the staged load (unless <paramref name="atLeastOne"/> is false), and more while the budget allows.</summary>
    private void StagedSteps(long start, bool atLeastOne = true)
    {
        var budget = new StepBudget(StepBudget.Ticks(StagedLoadBudget), start);
        // what the frame took so far stands for the step before
        budget.StepDone();
        if (!atLeastOne && !budget.AnotherFits) return;
        do
        {
            if (_leaving != null) DestroySomeOfLeaving();
            else if (_stages != null) BuildNextStage();
            else return;
            budget.StepDone();
        }
        while (budget.AnotherFits);
    }

    /// <summary>
    /// The old scene of a staged load stops at once: every root switched off (OnDisable, so a screen cover can be
    /// held), its delayed calls and tasks dropped. It is destroyed over the next frames, where nothing of it runs.
    /// </summary>
    private void SwitchOff(Scene old)
    {
        var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
        SceneLeaving?.Invoke(old);
        _unloading = true;
        try
        {
            // twice: a root its own components made while switching off is switched off too
            for (int pass = 0; pass < 2; pass++)
                for (int i = old.Roots.Count - 1; i >= 0; i--) old.Roots[i].SetActive(false);
            _ctx.Scheduler.DropScene(old);
        }
        finally
        {
            _unloading = false;
        }
        _leaving = old;
        if (FrameProfile.Enabled) FrameProfile.AddStage("switch off", mark);
    }

    private void DestroySomeOfLeaving()
    {
        var old = _leaving!;
        var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
        // Counted by the objects a root holds, whether they are destroyed or kept for the next scene: what is
        // kept does not change the frames a load takes.
        int budget = DestroyPerFrame;
        _unloading = true;
        try
        {
            // last root first, as an immediate load goes; one its components make on the way goes too
            while (old.Roots.Count > 0 && budget > 0)
            {
                var last = old.Roots[^1];
                if (last.IsDestroyed)
                {
                    old.RemoveRoot(last);
                    continue;
                }
                budget -= ObjectsUnder(last.Transform);
                UnloadRoot(last);
            }
            _ctx.World.FlushDestroys();
        }
        finally
        {
            _unloading = false;
        }
        if (FrameProfile.Enabled) FrameProfile.AddStage("unload", mark);
        if (old.Roots.Count > 0) return;
        old.IsLoaded = false;
        _leaving = null;
    }

    private static int ObjectsUnder(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += ObjectsUnder(t.GetChild(i));
        return n;
    }

    /// <summary>
    /// One root of a scene that goes: a kept tree's root goes to the shelf, anything else is unloaded (kept template
    /// instances in it set aside, the rest destroyed).
    /// </summary>
    private void UnloadRoot(SceneObject root)
    {
        if (root.Keeper is not { } keeper || keeper.Root != root)
        {
            _ctx.World.Unload(root);
            return;
        }
        _ctx.World.Shelve(root);
        root.SetActive(false);
        root.MoveToScene(_shelf);
        keeper.Shelved = true;
    }

    /// <summary>A kept tree taken back: its root joins the scene being built, after the roots made so far.</summary>
    internal void Unshelve(SceneObject root) => root.MoveToScene(SceneForNewObjects);

    private void BuildNextStage()
    {
        var scene = _staged!;
        var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
        bool more = false;
        string stage = "stage";
        _building = scene;
        _ctx.World.BeginBatch();
        try
        {
            more = _stages!.MoveNext();
            if (more) stage = _stages.Current;
        }
        catch (Exception e)
        {
            BuildFailed(_registry[scene.BuildIndex], e);
        }
        finally
        {
            _building = null;
            // Until the last stage the new components stay unborn: no OnCreate sees half a scene.
            if (!more) _active = scene;
            _ctx.World.EndBatch(hold: more);
        }
        if (FrameProfile.Enabled) FrameProfile.AddStage(more ? stage : "wake", mark);
        if (more) return;
        EndStaged();
    }

    private void EndStaged()
    {
        var scene = _staged!;
        var op = _stagedOp;
        _stages?.Dispose();
        _stages = null;
        _staged = null;
        _stagedOp = null;
        Loaded(scene);
        op?.Complete();
    }

    /// <summary>An immediate load or a reset during a staged build: its remaining stages are built first.</summary>
    private void FinishStagedNow()
    {
        while (_leaving != null) DestroySomeOfLeaving();
        while (_stages != null) BuildNextStage();
    }

    internal void DestroyAll()
    {
        _stages?.Dispose();
        _stages = null;
        _leaving = null;
        _ctx.World.DropHeld();
        if (_staged != null)
            for (int i = _staged.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(_staged.Roots[i]);
        _staged = null;
        for (int i = _active.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(_active.Roots[i]);
        for (int i = _persistent.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(_persistent.Roots[i]);
        for (int i = _shelf.Roots.Count - 1; i >= 0; i--) _ctx.World.DestroyNow(_shelf.Roots[i]);
        KeptInstances.ForgetAll();
    }
}
