namespace Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    // The components are kept in the transform's pooled state, in a spare array (both go back for the next
    // scene's objects when this one is destroyed) rather than a list of the object's own: a scene builds thousands.
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = SceneManager.SceneForNewObjects;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
        EngineContext.Current.World.ObjectCreated(this);
        if (parent == null) return;
        Transform.SetParent(parent, false);
        // made while a kept template builds: a part of its instance
        if (parent.Storage.Kept is { Building: true } kept) Transform.WritableStorage.Kept = kept;
    }

    /// <summary>
    /// A new child of this object. While a kept template (see <see cref="Template.Keep"/>) lays one of its instances
    /// out again, the child its first build made at this point comes back instead, as a new one would be: named,
    /// untagged, on layer 0, active, at the parent's origin. Kept templates make their children with this.
    /// </summary>
    public SceneObject AddChild(string name)
    {
        var s = Transform.Storage;
        if (s.NextChild >= 0 && s.NextChild < s.ChildCount)
        {
            var child = s.Children[s.NextChild].SceneObject;
            if (child.Transform.Storage.Kept == s.Kept)
            {
                s.NextChild++;
                KeptInstances.Renew(child, name);
                return child;
            }
        }
        return new SceneObject(name, Transform);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>
    /// A kept object handed out again as a new one is made: named, untagged, layer 0, at its parent's origin, active;
    /// one waiting outside every tree is first appended to <paramref name="parent"/>'s children.
    /// </summary>
    internal void PutBackAsNew(string name, Transform? parent = null)
    {
        Name = name;
        Tag = "Untagged";
        Layer = 0;
        var t = Transform;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        if (parent != null) t.SetParent(parent, false);
        SetActive(true);
    }

    public int Layer
    {
        get => _layer;
        set
        {
            int v = Math.Clamp(value, 0, 31);
            if (v == _layer) return;
            _layer = v;
            // contacts depend on the layer: the physics step looks at this object's colliders again
            for (var w = Transform.FirstWatcher; w != null; w = w.NextWatcher) w.LayerChanged();
        }
    }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>The kept tree that made this object, if one did (see <see cref="KeptTree"/>).</summary>
    internal KeptTree? Keeper { get; set; }
    internal bool DestroyPending { get; set; }
    public ComponentView Components => new(this);
    internal int ComponentCount => Transform.Storage.ComponentCount;
    internal Component ComponentAt(int index) => Transform.Storage.Components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // a kept instance laid out again: the component its first build made here starts over as a new one
        var s = Transform.Storage;
        if (s.NextPart >= 0 && s.NextPart < s.KeptParts && s.Components[s.NextPart] is T old && old.GetType() == typeof(T))
        {
            s.NextPart++;
            old.StartOver();
            EngineContext.Current.World.ComponentAdded(old);
            return old;
        }
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c.SceneObjectOrNull != null) throw new InvalidOperationException("A component belongs to one object only.");
        c.Attach(this);
        var s = Transform.WritableStorage;
        SpareList.Insert(ref s.Components, ref s.ComponentCount, s.ComponentCount, c);
        EngineContext.Current.World.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c)
    {
        var s = Transform.Storage;
        if (!s.Dead) SpareList.Remove(s.Components, ref s.ComponentCount, c);
    }

    /// <summary>After the destroy: the array goes back for new objects, and this object holds no components.</summary>
    internal void ReleaseStorage()
    {
        var s = Transform.Storage;
        for (int i = 0; i < s.ComponentCount; i++)
            s.Components[i].ReleaseStorage();
        Transform.ReleaseStorage();
    }

    public T? GetComponent<T>() where T : class
    {
        var s = Transform.Storage;
        for (int i = 0; i < s.ComponentCount; i++)
            if (s.Components[i] is T t && !s.Components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        var s = Transform.Storage;
        for (int i = 0; i < s.ComponentCount; i++)
            if (s.Components[i] is T t && !s.Components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, this object first; appends to <paramref name="into"/> without clearing it.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        EngineContext.Current.World.QueueDestroy(obj);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        obj.MoveToScene(SceneManager.PersistentScene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent == null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy) && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        // Children are read through the transform each step: a hook may add one, which can move its array.
        var t = Transform;
        if (now)
        {
            EngineContext.Current.World.ObjectActivated(this);
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
        else
        {
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RefreshActiveInHierarchy();
            EngineContext.Current.World.ObjectDeactivated(this);
        }
    }

    public override string ToString() => Name;

    /// <summary>
    /// The object's components, read live through the object: a view taken before a component is added or the
    /// object destroyed sees the change (after a destroy it is empty) and never another object's components.
    /// </summary>
    public readonly struct ComponentView : IReadOnlyList<Component>
    {
        private readonly SceneObject _owner;

        internal ComponentView(SceneObject owner) => _owner = owner;

        public int Count => _owner.ComponentCount;

        public Component this[int index]
        {
            get
            {
                var s = _owner.Transform.Storage;
                if ((uint)index >= (uint)s.ComponentCount) throw new ArgumentOutOfRangeException(nameof(index));
                return s.Components[index];
            }
        }

        public Enumerator GetEnumerator() => new(_owner);
        IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<Component>
        {
            private readonly SceneObject _owner;
            private int _index;

            internal Enumerator(SceneObject owner)
            {
                _owner = owner;
                _index = -1;
            }

            public readonly Component Current => _owner.ComponentAt(_index);
            readonly object System.Collections.IEnumerator.Current => Current;
            public bool MoveNext() => ++_index < _owner.ComponentCount;
            public void Reset() => _index = -1;
            public readonly void Dispose() { }
        }
    }
}
