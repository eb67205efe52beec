using Engine;

namespace Game.Scenes;

/// <summary>
/// Results made once per process on background threads from the start of the program, and handed to the game's
/// thread when a level first needs one: the finished one is taken, one still baking is waited for, and one that
/// failed in the background (or was never started) is baked by the taker itself. Every taker of an index gets
/// the same instance.
/// </summary>
internal sealed class BackgroundBakes<T> where T : class
{
    private readonly Func<int, T> _bake;
    private readonly Func<int, string> _name;
    private readonly T?[] _done;
    private readonly Task<T>?[] _running;
    // One per index: a second taker waits for the first instead of baking or logging again.
    private readonly object[] _taking;
    private readonly object _gate = new();
    private Task? _all;

    public BackgroundBakes(int count, Func<int, T> bake, Func<int, string> name)
    {
        _bake = bake;
        _name = name;
        _done = new T?[count];
        _running = new Task<T>?[count];
        _taking = new object[count];
        for (int i = 0; i < count; i++) _taking[i] = new object();
    }

    public int Count => _done.Length;

    /// <summary>Starts a background bake of every index not taken yet (once); the task ends when all of them have ended, however.</summary>
    public Task StartAll()
    {
        lock (_gate)
        {
            if (_all != null) return _all;
            var ended = new List<Task>(Count);
            for (int i = 0; i < Count; i++)
            {
                if (Volatile.Read(ref _done[i]) != null) continue;
                int index = i;
                var task = Task.Run(() => _bake(index));
                _running[i] = task;
                ended.Add(task.ContinueWith(static _ => { }, TaskScheduler.Default));
            }
            return _all = Task.WhenAll(ended);
        }
    }

    /// <summary>True once index <paramref name="i"/> is finished, in the background or by a taker.</summary>
    public bool IsDone(int i)
    {
        if (Volatile.Read(ref _done[i]) != null) return true;
        Task<T>? running;
        lock (_gate) running = _running[i];
        return running is { IsCompletedSuccessfully: true };
    }

    /// <summary>The result for index <paramref name="i"/>: the background's (waited for if still baking), else baked here.</summary>
    public T Take(int i)
    {
        if (Volatile.Read(ref _done[i]) is { } done) return done;
        lock (_taking[i])
        {
            if (_done[i] is { } already) return already;
            Task<T>? running;
            lock (_gate)
            {
                running = _running[i];
                _running[i] = null;
            }
            T? result = null;
            if (running != null)
            {
                try
                {
                    result = running.GetAwaiter().GetResult();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning($"{_name(i)}: the background bake failed ({e.GetType().Name}: {e.Message}); baking it now");
                }
            }
            result ??= _bake(i);
            Volatile.Write(ref _done[i], result);
            return result;
        }
    }
}
