using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Everything the engine holds for one run: lifecycle bookkeeping, frame tasks and delayed calls, scenes,
/// clocks, input, the steps modules added to the frame, and every module's own state (physics world,
/// navigation, render settings, platform services, live object lists, ...). The static front (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="SceneManager"/>, and each module's own front) forwards to <see cref="Current"/>.
/// Starting a run is making a new context; nothing is cleared by hand.
/// </summary>
public sealed class EngineContext
{
    // A test host binds its context to its own async flow, so tests can run side by side; a program
    // never does, and then every read is one static field.
    private static readonly AsyncLocal<EngineContext?> _ambient = new();
    private static volatile bool _ambientUsed;
    private static EngineContext _process = new();
    private static Action? _gameReset;
    private static int _slotCount;
    private static long _lastId;

    internal readonly World World;
    internal readonly Scheduler Scheduler = new();
    internal readonly Scenes Scenes;
    internal readonly Time.Clock Clock = new();
    internal readonly Input.State Input = new();
    internal readonly FrameSteps Steps = new();
    internal readonly FrameProfile.Book Profile = new();
    internal Random Random = new();
    internal readonly List<ILogSink> LogSinks = new();
    // the flow's context before this one was bound to it (a host made inside another host's test)
    private EngineContext? _outer;
    private object?[] _slots = new object?[32];

    /// <summary>Tells runs apart, for caches kept outside a context that must not outlive their run.</summary>
    internal readonly long Id = Interlocked.Increment(ref _lastId);

    public EngineContext()
    {
        World = new World(this);
        Scenes = new Scenes(this);
    }

    /// <summary>The context the static front talks to on this flow of execution.</summary>
    public static EngineContext Current => _ambientUsed ? _ambient.Value ?? _process : _process;

    /// <summary>
    /// The game's one reset, run whenever a fresh context starts (for what reaches past one context; the
    /// game's own state lives in <see cref="State{T}"/>). The first module to set it keeps it.
    /// </summary>
    public static void SetGameReset(Action reset) => Interlocked.CompareExchange(ref _gameReset, reset, null);

    /// <summary>
    /// Ends the current run (its objects are destroyed, so their OnDestroy runs) and starts a fresh context in
    /// the same place: this flow's own when a test host bound one, else the program's.
    /// </summary>
    public static EngineContext Restart()
    {
        var old = Current;
        old.Shutdown();
        var fresh = new EngineContext();
        // sinks belong to whoever listens (a test host), not to the run
        lock (old.LogSinks) fresh.LogSinks.AddRange(old.LogSinks);
        old.HandOnHostState(fresh);
        fresh._outer = old._outer;
        if (_ambientUsed && _ambient.Value != null) _ambient.Value = fresh;
        else _process = fresh;
        _gameReset?.Invoke();
        return fresh;
    }

    /// <summary>Binds a fresh context to the calling async flow (and what it starts), for a test.</summary>
    public static EngineContext BeginLocal()
    {
        _ambientUsed = true;
        var fresh = new EngineContext { _outer = _ambient.Value };
        _ambient.Value = fresh;
        _gameReset?.Invoke();
        return fresh;
    }

    /// <summary>Ends the flow's own context: its objects are destroyed and the flow goes back to the context it had before.</summary>
    public static void EndLocal()
    {
        var local = _ambient.Value;
        if (local == null) return;
        local.Shutdown();
        _ambient.Value = local._outer;
    }

    private void HandOnHostState(EngineContext fresh)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is not IHostState kept) continue;
            if (i >= fresh._slots.Length) Array.Resize(ref fresh._slots, Math.Max(i + 1, fresh._slots.Length * 2));
            fresh._slots[i] = kept;
        }
    }

    private void Shutdown()
    {
        Scenes.DestroyAll();
        World.FlushDestroys();
        Scheduler.StopAll();
    }

    /// <summary>
    /// A module's state in this context, made on first use. Modules keep their state in a class of their
    /// own and reach it through here instead of through statics, so every context starts clean.
    /// </summary>
    // Inlined into each caller, where the slot of T is a constant: game code reads its state every frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T State<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        var slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is T found) return found;
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : class, new()
    {
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        var made = new T();
        _slots[slot] = made;
        if (made is IContextModule module) module.Attach(this);
        return made;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}

/// <summary>Module state that joins its context when first made: registers its frame steps there.</summary>
internal interface IContextModule
{
    void Attach(EngineContext context);
}

/// <summary>
/// Module state that belongs to the host, not to one run (the text measurer of the renderer that draws, what
/// the command line chose, a writer thread the launcher started): a restart hands it to the fresh context.
/// A test's own context starts without it.
/// </summary>
public interface IHostState;
