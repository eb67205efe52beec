using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>Lifecycle bookkeeping: which components are live, which run each hook, what to start and destroy.</summary>
internal sealed class World
{
    private readonly EngineContext _ctx;

    public World(EngineContext ctx) => _ctx = ctx;

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        Physics = 2,
        Late = 4,
    }

    // what each component type overrides: facts about code, shared by every context
    private static readonly ConcurrentDictionary<Type, Hooks> _hookCache = new();
    private readonly HookList _updates = new(HookList.Kind.Update);
    private readonly HookList _physicsSteps = new(HookList.Kind.Physics);
    private readonly HookList _lateUpdates = new(HookList.Kind.Late);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly List<Component> _heldCreate = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _batchDepth;

    public int LiveObjectCount { get; private set; }

    /// <summary>While a batch is open, new components wait for OnCreate until the whole tree is built.</summary>
    public void BeginBatch() => _batchDepth++;

    /// <summary>
    /// Closes a batch. With <paramref name="hold"/> its components keep waiting for OnCreate (a scene built over
    /// several frames); the next batch closed without it creates them first, in the order they were added.
    /// </summary>
    public void EndBatch(bool hold = false)
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0) return;
        if (hold)
        {
            _heldCreate.AddRange(_pendingCreate);
            _pendingCreate.Clear();
            return;
        }
        if (_heldCreate.Count > 0)
        {
            _pendingCreate.InsertRange(0, _heldCreate);
            _heldCreate.Clear();
        }
        for (int i = 0; i < _pendingCreate.Count; i++) TryCreate(_pendingCreate[i]);
        _pendingCreate.Clear();
    }

    /// <summary>Forgets held components (their scene is going away unborn).</summary>
    public void DropHeld() => _heldCreate.Clear();

    public void ObjectCreated(SceneObject obj) => LiveObjectCount++;

    public void ComponentAdded(Component c)
    {
        if (_batchDepth > 0) _pendingCreate.Add(c);
        else TryCreate(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (c.Lc.Created) UpdateLive(c);
    }

    public void ObjectActivated(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.ComponentAt(i);
            if (c.Lc.Created) UpdateLive(c);
            else if (_batchDepth == 0) TryCreate(c);
        }
    }

    public void ObjectDeactivated(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.ComponentAt(i);
            if (c.Lc.Created) UpdateLive(c);
            // Tasks belong to an active object; deactivating it ends them.
            if (c is Behaviour b) _ctx.Scheduler.StopTasks(b);
        }
    }

    private void TryCreate(Component c)
    {
        if (c.Lc.Created || c.IsDestroyed || c.Lc.DestroyPending || c.Lc.Shelved) return;
        var obj = c.SceneObjectOrNull;
        if (obj == null || !obj.ActiveInHierarchy || obj.IsDestroyed) return;
        c.Lc.Created = true;
        Safe(c, static x => x.OnCreate(), "OnCreate");
        UpdateLive(c);
    }

    private void UpdateLive(Component c)
    {
        var obj = c.SceneObjectOrNull;
        bool live = c.Lc.Created && !c.Lc.Shelved && !c.IsDestroyed && c.Enabled && obj != null && obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (live == c.Lc.Live) return;
        c.Lc.Live = live;
        var hooks = HooksOf(c.GetType());
        if (live)
        {
            if ((hooks & Hooks.Update) != 0) _updates.Add(c);
            if ((hooks & Hooks.Physics) != 0) _physicsSteps.Add(c);
            if ((hooks & Hooks.Late) != 0) _lateUpdates.Add(c);
            if (!c.Lc.Started && !c.Lc.StartQueued)
            {
                c.Lc.StartQueued = true;
                _startQueue.Add(c);
            }
            Safe(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            _updates.Remove(c);
            _physicsSteps.Remove(c);
            _lateUpdates.Remove(c);
            Safe(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Takes a component out of the start queue (one starting over joins it again where a new one would).</summary>
    public void DropQueuedStart(Component c)
    {
        if (!c.Lc.StartQueued) return;
        _startQueue.Remove(c);
        c.Lc.StartQueued = false;
    }

    public void RunStarts()
    {
        int count = _startQueue.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.Lc.StartQueued = false;
            if (!c.Lc.Live || c.Lc.Started) continue;
            c.Lc.Started = true;
            Safe(c, static x => x.OnStart(), "OnStart");
        }
        _startQueue.RemoveRange(0, count);
    }

    public void RunUpdates() => _updates.Run();
    public void RunPhysicsSteps() => _physicsSteps.Run();
    public void RunLateUpdates() => _lateUpdates.Run();

    public void QueueDestroy(SceneObject obj)
    {
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        c.Lc.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destroys asked for during the frame, including those asked for by OnDestroy.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        if (_destroyComponents.Count > 0) FlushDestroys();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            // a hook of a child may have destroyed its siblings already
            if (i < t.ChildCount) DestroyNow(t.GetChild(i).SceneObject);
        }
        for (int i = 0; i < obj.ComponentCount; i++) Retire(obj.ComponentAt(i));
        obj.IsDestroyed = true;
        obj.RefreshActiveInHierarchy();
        if (t.Parent != null) t.DetachFromParent();
        else obj.Scene.RemoveRoot(obj);
        LiveObjectCount--;
        // Children that were added under it by its own OnDestroy are destroyed first, so nothing live holds a slot.
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (i < t.ChildCount) DestroyNow(t.GetChild(i).SceneObject);
        obj.ReleaseStorage();
    }

    /// <summary>
    /// A kept tree's root leaves its scene: whatever the tree did not make (objects, and the components of its
    /// objects) is destroyed in the order a destroy of the root would go; the tree's own objects and components
    /// stay, switched off and shelved.
    /// </summary>
    public void Shelve(SceneObject obj)
    {
        var keeper = obj.Keeper;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            if (i >= t.ChildCount) continue;
            var child = t.GetChild(i).SceneObject;
            if (keeper != null && child.Keeper == keeper) Shelve(child);
            else Unload(child);
        }
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.ComponentAt(i);
            if (c.Lc.Kept)
            {
                Quiet(c);
                c.Lc.Shelved = true;
                // a kept script's calls and tasks end with its scene
                if (c is Behaviour b) _ctx.Scheduler.RemoveOwner(b);
            }
            else Retire(c);
        }
        for (int i = obj.ComponentCount - 1; i >= 0; i--)
        {
            var c = obj.ComponentAt(i);
            if (c.Lc.Kept) continue;
            obj.RemoveComponent(c);
            c.ReleaseStorage();
        }
    }

    /// <summary>A shelved component taken back by its tree joins the build as a new one would, created in turn with the rest.</summary>
    public void Rejoin(Component c)
    {
        Unborn(c, kept: true);
        ComponentAdded(c);
    }

    /// <summary>
    /// A kept component made ready to join a build as a new one: never created, enabled or started, and no start of
    /// its last scene left queued, which would run it ahead of where a new one starts. Its last fault goes too, so a
    /// fault it repeats in the new scene is told again.
    /// </summary>
    public void Unborn(Component c, bool kept)
    {
        DropQueuedStart(c);
        c.Lc = LifecycleState.New;
        c.Lc.Kept = kept;
        c.LastFault = null;
    }

    /// <summary>A root of an unloading scene goes: kept template instances in it are set aside, the rest is destroyed.</summary>
    public void Unload(SceneObject root)
    {
        if (!KeptInstances.SetAsideUnder(root, this)) DestroyNow(root);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Retire(c);
        c.SceneObjectOrNull?.RemoveComponent(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        Quiet(c);
        if (c.Lc.Created) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        if (c is Behaviour b) _ctx.Scheduler.RemoveOwner(b);
        c.IsDestroyed = true;
    }

    // Off every hook list, told so: as on a switch-off.
    private void Quiet(Component c)
    {
        if (!c.Lc.Live) return;
        c.Lc.Live = false;
        _updates.Remove(c);
        _physicsSteps.Remove(c);
        _lateUpdates.Remove(c);
        Safe(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>A component's fault is logged and the frame goes on.</summary>
    public static void Safe(Component c, Action<Component> call, string hook)
    {
        var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFault(c, hook, e);
        }
        if (FrameProfile.Enabled) FrameProfile.AddType(c.GetType(), hook, mark);
    }

    // A component failing the same way every frame would fill the log with one line sixty times a second:
    // it is told again only when its fault changes.
    private static void ReportFault(Component c, string hook, Exception e)
    {
        string line = $"{hook} of {c}: {e.GetType().Name}: {e.Message}";
        if (line == c.LastFault) return;
        c.LastFault = line;
        Log.Error(line);
    }

    private static Hooks HooksOf([DynamicallyAccessedMembers(ComponentMethods)] Type t)
    {
        if (_hookCache.TryGetValue(t, out var cached)) return cached;
        var h = Hooks.None;
        if (Overrides(t, nameof(Component.OnUpdate))) h |= Hooks.Update;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) h |= Hooks.Physics;
        if (Overrides(t, nameof(Component.OnLateUpdate))) h |= Hooks.Late;
        _hookCache.TryAdd(t, h);
        return h;
    }

    private const DynamicallyAccessedMemberTypes ComponentMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static bool Overrides([DynamicallyAccessedMembers(ComponentMethods)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>Components running one hook, in the order they went live; removal leaves a hole filled after the pass.</summary>
    private sealed class HookList
    {
        public enum Kind { Update, Physics, Late }

        private readonly List<Component?> _items = new();
        private readonly Kind _kind;
        private bool _holes;
        private int _running;

        public HookList(Kind kind) => this._kind = kind;

        public void Add(Component c)
        {
            if (GetSlot(c) >= 0) return;
            SetSlot(c, _items.Count);
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            int slot = GetSlot(c);
            if (slot < 0) return;
            _items[slot] = null;
            SetSlot(c, -1);
            _holes = true;
        }

        public void Run()
        {
            _running++;
            int count = _items.Count;
            bool timed = FrameProfile.Enabled;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null || !c.Lc.Started) continue;
                var mark = timed ? FrameProfile.Mark.Now() : default;
                try
                {
                    switch (_kind)
                    {
                        case Kind.Update: c.OnUpdate(); break;
                        case Kind.Physics: c.OnPhysicsStep(); break;
                        default: c.OnLateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    ReportFault(c, _kind.ToString(), e);
                }
                if (timed) FrameProfile.AddType(c.GetType(), (int)_kind, mark);
            }
            _running--;
            if (_holes && _running == 0) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                SetSlot(c, w);
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = false;
        }

        private int GetSlot(Component c) => _kind switch
        {
            Kind.Update => c.Lc.UpdateSlot,
            Kind.Physics => c.Lc.PhysicsSlot,
            _ => c.Lc.LateSlot,
        };

        private void SetSlot(Component c, int slot)
        {
            switch (_kind)
            {
                case Kind.Update: c.Lc.UpdateSlot = slot; break;
                case Kind.Physics: c.Lc.PhysicsSlot = slot; break;
                default: c.Lc.LateSlot = slot; break;
            }
        }
    }
}
