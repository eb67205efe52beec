namespace Engine;

/// <summary>A list of callbacks run in the order they were added, as an interface event wired in a scene.</summary>
public sealed class UIEvent
{
    // Made with the first listener: most events of a scene never get one.
    private List<Action>? _listeners;
    private Action[] _snapshot = [];

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= new List<Action>(2)).Add(listener);
    }

    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>The callbacks in the order they run.</summary>
    public IReadOnlyList<Action> Listeners => (IReadOnlyList<Action>?)_listeners ?? [];

    /// <summary>Runs every listener present when the call began; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        int n = listeners?.Count ?? 0;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, _snapshot.Length * 2)];
        listeners!.CopyTo(_snapshot);
        // Nested invokes (a listener firing this same event) take their own copy.
        Action[] run = _snapshot;
        _snapshot = [];
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { run[i](); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Error($"UIEvent listener failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            Array.Clear(run, 0, n);
            if (_snapshot.Length < run.Length) _snapshot = run;
        }
    }
}
