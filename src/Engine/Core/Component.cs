using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Override only the hooks you need: the frame loop
/// calls a per-frame hook only on types that override it.
/// </summary>
// Keeps every component type's methods for the override check of the frame loop, and its fields and constructor
// for a kept instance's components to start over (Renew), also in a trimmed native build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
    | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
    | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)]
public abstract partial class Component
{
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal SceneObject? SceneObjectOrNull => _owner;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed
    {
        get => Lc.Destroyed;
        internal set => Lc.Destroyed = value;
    }

    public bool Enabled
    {
        get => !Lc.Disabled;
        set
        {
            if (Enabled == value) return;
            Lc.Disabled = !value;
            EngineContext.Current.World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Lc.Live;

    // Lifecycle bookkeeping owned by World, kept in one field so subclasses never collide with it.
    internal LifecycleState Lc = LifecycleState.New;

    // The last fault logged for this component, so one that fails every frame is told once.
    internal string? LastFault;

    internal void Attach(SceneObject obj) => _owner = obj;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(into, includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.Lc.DestroyPending) return;
        EngineContext.Current.World.QueueDestroy(component);
    }

    /// <summary>Once, the first time the object is active in the hierarchy, after its builder has run.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the component's first update or physics step.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>After the object's destroy, whether or not this component was ever created: pooled storage goes back.</summary>
    internal virtual void ReleaseStorage() { }

    /// <summary>What a scene editor's refresh would do; tools and tests call it, the running game never does.</summary>
    public virtual void OnDesignRefresh() { }

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";

    /// <summary>
    /// For a kept component taken back by its tree: every field goes back to what a new instance has (settings,
    /// runtime state, and what the constructor draws, drawn now as a new one would), so the builder sets it up again.
    /// A virtual rather than an interface member: the code warm-up compiles it ahead, where an interface call
    /// would still compile it at the first reuse, mid-load.
    /// </summary>
    internal virtual void ResetForReuse() => throw new InvalidOperationException($"{GetType().Name} is not kept across loads");
}

/// <summary>A component of the game's own scripts: adds delayed calls and frame tasks.</summary>
public abstract class Behaviour : Component
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action action, float seconds) => EngineContext.Current.Scheduler.AddCall(this, action, seconds, realtime: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time, ignoring the time scale.</summary>
    public void InvokeRealtime(Action action, float seconds) => EngineContext.Current.Scheduler.AddCall(this, action, seconds, realtime: true);

    public void CancelInvoke(Action action) => EngineContext.Current.Scheduler.CancelCalls(this, action);
    public bool IsInvoking(Action action) => EngineContext.Current.Scheduler.HasCall(this, action);

    /// <summary>Runs the iterator at once up to its first wait, then resumes it each time the wait is over.</summary>
    public FrameTask StartTask(IEnumerator<Wait> routine) => EngineContext.Current.Scheduler.StartTask(this, routine);
}

/// <summary>
/// Marks a component a <see cref="KeptTree"/> may keep across scene loads (it overrides
/// <see cref="Component.ResetForReuse"/>); others are made anew with each build.
/// </summary>
internal interface IReusable;

// The flags share two bytes: every component carries this, and a scene builds thousands of components.
internal struct LifecycleState
{
    [Flags]
    private enum Flag : ushort
    {
        Created = 1,
        Started = 2,
        Live = 4,
        StartQueued = 8,
        DestroyPending = 16,
        Disabled = 32,
        Destroyed = 64,
        // made by a kept tree: it outlives its scene
        Kept = 128,
        // kept and waiting between two builds of its tree: nothing creates or wakes it until the tree takes it back
        Shelved = 256,
    }

    private Flag _flags;
    public int UpdateSlot;
    public int PhysicsSlot;
    public int LateSlot;

    public bool Created { readonly get => Has(Flag.Created); set => Set(Flag.Created, value); }
    public bool Started { readonly get => Has(Flag.Started); set => Set(Flag.Started, value); }
    public bool Live { readonly get => Has(Flag.Live); set => Set(Flag.Live, value); }
    public bool StartQueued { readonly get => Has(Flag.StartQueued); set => Set(Flag.StartQueued, value); }
    public bool DestroyPending { readonly get => Has(Flag.DestroyPending); set => Set(Flag.DestroyPending, value); }
    public bool Disabled { readonly get => Has(Flag.Disabled); set => Set(Flag.Disabled, value); }
    public bool Destroyed { readonly get => Has(Flag.Destroyed); set => Set(Flag.Destroyed, value); }
    public bool Kept { readonly get => Has(Flag.Kept); set => Set(Flag.Kept, value); }
    public bool Shelved { readonly get => Has(Flag.Shelved); set => Set(Flag.Shelved, value); }

    private readonly bool Has(Flag f) => (_flags & f) != 0;

    private void Set(Flag f, bool on) => _flags = on ? _flags | f : _flags & ~f;

    public static LifecycleState New => new() { UpdateSlot = -1, PhysicsSlot = -1, LateSlot = -1 };
}
