namespace Engine;

/// <summary>
/// A tree of objects that a builder makes once and takes back each time its scene is built again, instead of
/// making it anew: a scene reload then allocates nothing for it. The builder makes its objects and components
/// through <see cref="Object"/> and <see cref="Add{T}"/> on every build, the first and the later ones alike,
/// so both go through the same code. When the scene is unloaded, the root leaves it whole: what the tree did
/// not make (objects placed under it later other than its <see cref="Extra"/> ones, game scripts added plainly,
/// components of kinds that cannot be reset) is destroyed as usual; the rest waits switched off, never destroyed.
/// The next build hands the objects out again in the order they were made, put back as a new object is (active,
/// untagged, layer 0, at the parent's origin), and each kept component reset to a new one's state
/// (<see cref="Component.StartOver"/>: an engine kind's own reset, any other kind's constructor run again),
/// created, enabled and started in turn with the scene's new components.
/// A tree belongs to the engine context it was made in. If anything destroyed or moved one of its objects, the
/// next build makes a new tree and the remains of the old one are destroyed.
/// </summary>
public sealed class KeptTree
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject?> _parents = new();
    private readonly List<Component> _components = new();
    private readonly EngineContext _ctx;
    // objects the tree's scripts add while it runs (see Extra), with the kept components of each
    private readonly List<ExtraPart> _extras = new();
    private readonly Dictionary<SceneObject, ExtraPart> _extraOf = new();
    private readonly Stack<ExtraPart> _freeExtras = new();
    private int _nextObject;
    private int _nextComponent;
    private bool _reusing;
    private bool _building;

    public KeptTree() => _ctx = EngineContext.Current;

    /// <summary>The first object the tree made.</summary>
    public SceneObject? Root => _objects.Count > 0 ? _objects[0] : null;

    /// <summary>The root left its scene and waits for the next build.</summary>
    public bool Shelved { get; internal set; }

    /// <summary>The current (or last) build took the tree back instead of making it.</summary>
    public bool Reused => _reusing;

    /// <summary>Starts a build: takes the shelved tree back when it is whole, else starts a new one.</summary>
    public void Begin()
    {
        if (!ReferenceEquals(EngineContext.Current, _ctx))
            throw new InvalidOperationException("A kept tree belongs to the engine context it was made in.");
        if (_building) throw new InvalidOperationException("A kept tree is already being built.");
        _building = true;
        _nextObject = _nextComponent = 0;
        _reusing = Shelved && Whole();
        if (!_reusing)
        {
            if (Shelved) Discard();
            Forget();
            return;
        }
        Shelved = false;
        // Nothing of the tree may wake before the builder hands it out again.
        foreach (var c in _components) Unborn(c);
        ParkExtras();
        _ctx.Scenes.Unshelve(_objects[0]);
    }

    /// <summary>
    /// An object a script of the tree adds under it while the scene runs (props placed once the scene's layout is
    /// known): one the last scene added, put back as new and appended to <paramref name="parent"/>'s children as a
    /// new object is, or a new one. Its components come through <see cref="Add{T}"/> as usual. Extras the next scene
    /// does not ask for wait on the shelf, outside every scene.
    /// </summary>
    public SceneObject Extra(string name, Transform parent)
    {
        if (!ReferenceEquals(EngineContext.Current, _ctx))
            throw new InvalidOperationException("A kept tree belongs to the engine context it was made in.");
        if (_freeExtras.TryPop(out var x))
        {
            var obj = x.Obj;
            obj.PutBackAsNew(name, parent);
            x.Next = 0;
            x.Out = true;
            return obj;
        }
        var made = new SceneObject(name, parent) { Keeper = this };
        var part = new ExtraPart(made) { Out = true };
        _extras.Add(part);
        _extraOf[made] = part;
        return made;
    }

    /// <summary>The next object of the tree: made now, or the kept one put back as new.</summary>
    public SceneObject Object(string name, Transform? parent = null)
    {
        if (!_building) throw new InvalidOperationException("KeptTree.Object outside Begin/End.");
        if (!_reusing)
        {
            var made = new SceneObject(name, parent) { Keeper = this };
            _objects.Add(made);
            _parents.Add(parent?.SceneObject);
            return made;
        }
        if (_nextObject >= _objects.Count) throw Diverged($"a new object \"{name}\"");
        var obj = _objects[_nextObject];
        if (obj.Name != name || _parents[_nextObject] != parent?.SceneObject) throw Diverged($"\"{name}\" where \"{obj.Name}\" was");
        _nextObject++;
        obj.PutBackAsNew(name);
        return obj;
    }

    private void Unborn(Component c)
    {
        _ctx.World.Unborn(c, kept: true);
        c.Lc.Shelved = true;
    }

    // The extras the last scene added leave the tree before it is handed out again, so it comes out as a new
    // build; whole ones wait for the scripts to ask again, broken ones go.
    private void ParkExtras()
    {
        _freeExtras.Clear();
        for (int i = _extras.Count - 1; i >= 0; i--)
        {
            var x = _extras[i];
            var obj = x.Obj;
            // one the last scene asked for hangs under the tree; one it did not still waits on the shelf
            bool whole = !obj.IsDestroyed && (x.Out ? obj.Transform.Parent?.SceneObject.Keeper == this : obj.Transform.Parent == null);
            foreach (var c in x.Parts) whole &= !c.IsDestroyed && c.Lc.Shelved;
            x.Out = false;
            if (whole)
            {
                obj.SetActive(false);
                if (obj.Transform.Parent != null) obj.Transform.SetParent(null, false);
            }
            else
            {
                if (!obj.IsDestroyed && obj.Keeper == this) _ctx.World.DestroyNow(obj);
                _extraOf.Remove(obj);
                _extras.RemoveAt(i);
                continue;
            }
            foreach (var c in x.Parts) Unborn(c);
        }
        // handed out in the order they were first made
        for (int i = _extras.Count - 1; i >= 0; i--) _freeExtras.Push(_extras[i]);
    }

    /// <summary>
    /// A component for <paramref name="obj"/>: a kept one of its kind reset to a new one's state, or a new one.
    /// Only reusable engine types are kept, and only while nothing made anew each build sits before them on the
    /// object, so the object's components keep their order.
    /// </summary>
    public T Add<T>(SceneObject obj) where T : Component, new()
    {
        if (_extraOf.TryGetValue(obj, out var extra)) return AddToExtra<T>(extra);
        if (!_building) throw new InvalidOperationException("KeptTree.Add outside Begin/End.");
        if (obj.Keeper != this || !Keepable(obj)) return obj.AddComponent<T>();
        if (!_reusing)
        {
            var made = obj.AddComponent<T>();
            if (made is not IReusable) return made;
            made.Lc.Kept = true;
            _components.Add(made);
            return made;
        }
        // Only reusable kinds were kept, so the next kept component answers for this one or none does.
        if (_nextComponent >= _components.Count || _components[_nextComponent] is not T kept || kept.SceneObjectOrNull != obj)
            return obj.AddComponent<T>();
        _nextComponent++;
        return TakeBack(kept);
    }

    /// <summary>
    /// A component of any kind (a game script too) kept with the tree: the first build makes it, later builds take it
    /// back and start it over (<see cref="Component.StartOver"/>: by its own constructor unless it is an engine kind with its own reset), so it comes out as a new one
    /// would, and it is created, enabled and started in turn with the scene's new components. It is never destroyed
    /// between scene loads, so a script kept this way must not count on its OnDestroy at a reload. Where components cannot
    /// start over (some native builds) it is made new each build.
    /// </summary>
    public T Keep<T>(SceneObject obj) where T : Component, new()
    {
        if (!_building) throw new InvalidOperationException("KeptTree.Keep outside Begin/End.");
        if (obj.Keeper != this || !Keepable(obj) || !Component.CanRenew) return obj.AddComponent<T>();
        if (!_reusing)
        {
            var made = obj.AddComponent<T>();
            made.Lc.Kept = true;
            _components.Add(made);
            return made;
        }
        if (_nextComponent >= _components.Count || _components[_nextComponent] is not T kept || kept.SceneObjectOrNull != obj)
            throw Diverged($"a kept {typeof(T).Name} on \"{obj.Name}\"");
        _nextComponent++;
        return TakeBack(kept);
    }

    // A kept component starts over as a new one and joins the build's batch where a new one would.
    private T TakeBack<T>(T kept) where T : Component
    {
        kept.StartOver();
        _ctx.World.Rejoin(kept);
        return kept;
    }

    private T AddToExtra<T>(ExtraPart x) where T : Component, new()
    {
        var obj = x.Obj;
        if (x.Next < x.Parts.Count && x.Parts[x.Next] is T kept && Keepable(obj))
        {
            x.Next++;
            return TakeBack(kept);
        }
        var made = obj.AddComponent<T>();
        if (made is IReusable && x.Next == x.Parts.Count && obj.ComponentCount == x.Parts.Count + 1 && Keepable(obj, except: made))
        {
            made.Lc.Kept = true;
            x.Parts.Add(made);
            x.Next++;
        }
        return made;
    }

    /// <summary>Ends a build; a taken-back tree must have been handed out whole.</summary>
    public void End()
    {
        _building = false;
        if (_reusing && (_nextObject != _objects.Count || _nextComponent != _components.Count))
            throw Diverged("fewer objects or components than the first build");
    }

    /// <summary>A build that failed half-way: nothing of it is kept, the next build makes a new tree.</summary>
    public void Abandon()
    {
        _building = false;
        _reusing = false;
        Forget();
    }

    /// <summary>For builders that may run with or without a kit: <see cref="Object"/>, or a plain new object.</summary>
    public static SceneObject Object(KeptTree? kit, string name, Transform? parent) =>
        kit != null ? kit.Object(name, parent) : new SceneObject(name, parent);

    /// <summary>For builders that may run with or without a kit: <see cref="Keep{T}"/>, or a plain new component.</summary>
    public static T Keep<T>(KeptTree? kit, SceneObject obj) where T : Component, new() =>
        kit != null ? kit.Keep<T>(obj) : obj.AddComponent<T>();

    /// <summary>For scripts that may run with or without a kit: <see cref="Extra"/>, or a plain new object.</summary>
    public static SceneObject Extra(KeptTree? kit, string name, Transform parent) =>
        kit != null ? kit.Extra(name, parent) : new SceneObject(name, parent);

    /// <summary>For builders that may run with or without a kit: <see cref="Add{T}"/>, or a plain new component.</summary>
    public static T Add<T>(KeptTree? kit, SceneObject obj) where T : Component, new() =>
        kit != null ? kit.Add<T>(obj) : obj.AddComponent<T>();

    // Every kept component so far sits before anything made anew on the object.
    private static bool Keepable(SceneObject obj, Component? except = null)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.ComponentAt(i);
            if (c != except && !c.Lc.Kept) return false;
        }
        return true;
    }

    private bool Whole()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Transform.Parent?.SceneObject != _parents[i]) return false;
        }
        foreach (var c in _components)
            if (c.IsDestroyed || !c.Lc.Shelved) return false;
        return _objects.Count > 0;
    }

    // What is left of a broken tree goes: its root if it is still on the shelf, and every object of it that is
    // still alive under that root.
    private void Discard()
    {
        Shelved = false;
        var root = _objects.Count > 0 ? _objects[0] : null;
        if (root != null && !root.IsDestroyed && root.Transform.Parent == null) _ctx.World.DestroyNow(root);
        foreach (var x in _extras)
            if (!x.Out && !x.Obj.IsDestroyed && x.Obj.Transform.Parent == null) _ctx.World.DestroyNow(x.Obj);
        Log.Info($"Kept tree \"{root?.Name}\" was changed while it waited; built anew");
    }

    private void Forget()
    {
        foreach (var x in _extras)
        {
            if (x.Obj.Keeper == this) x.Obj.Keeper = null;
            foreach (var c in x.Parts)
            {
                c.Lc.Kept = false;
                c.Lc.Shelved = false;
            }
        }
        _extras.Clear();
        _extraOf.Clear();
        _freeExtras.Clear();
        foreach (var o in _objects)
            if (o.Keeper == this) o.Keeper = null;
        foreach (var c in _components)
        {
            c.Lc.Kept = false;
            c.Lc.Shelved = false;
        }
        _objects.Clear();
        _parents.Clear();
        _components.Clear();
    }

    private InvalidOperationException Diverged(string what)
    {
        _building = false;
        return new InvalidOperationException($"Kept tree \"{Root?.Name}\" built otherwise than the first time: {what}.");
    }

    private sealed class ExtraPart(SceneObject obj)
    {
        public readonly SceneObject Obj = obj;
        public readonly List<Component> Parts = new();
        public int Next;
        // handed out since the tree was last taken back
        public bool Out;
    }
}
