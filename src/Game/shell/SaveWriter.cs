using Microsoft.Win32.SafeHandles;

namespace Corekit;

/// <summary>
/// Writes saves on a thread of its own, so the disk sync never holds up a frame. Each write is the
/// whole safe save of <see cref="SaveFile.TryWrite(string, byte[], Func{SafeFileHandle, string?}, out string)"/>.
/// One thread writes them in the order given, and a save still waiting when a newer one for the same
/// file comes is dropped (the newer one holds all it had), so an earlier save never lands after a later one.
/// Outcomes are handed back to the game thread by <see cref="TakeOutcomes"/>, which logs them.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    public readonly record struct Outcome(string Path, bool Saved, string Problem);

    private readonly Func<SafeFileHandle, string?> _sync;
    private readonly object _gate = new();
    private readonly List<(string Path, byte[] Bytes)> _waiting = new();
    private readonly List<Outcome> _outcomes = new();
    private Thread? _thread;
    private bool _writing;
    private bool _disposed;

    public SaveWriter(Func<SafeFileHandle, string?> sync) => _sync = sync;

    /// <summary>Saves or failures not yet taken by <see cref="TakeOutcomes"/>.</summary>
    public bool HasOutcomes
    {
        get { lock (_gate) return _outcomes.Count > 0; }
    }

    public void Write(string path, byte[] bytes)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            int same = _waiting.FindIndex(w => w.Path == path);
            if (same >= 0) _waiting[same] = (path, bytes);
            else _waiting.Add((path, bytes));
            if (_thread == null)
            {
                // A background thread: a process that ends without Flush is not kept alive by it (the
                // launcher and the engine reset flush first).
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every save given so far is on disk or has failed.</summary>
    public void Flush()
    {
        lock (_gate)
            while (_waiting.Count > 0 || _writing) Monitor.Wait(_gate);
    }

    /// <summary>Finishes the saves given, then lets the thread end.</summary>
    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The outcomes since the last call, oldest first.</summary>
    public void TakeOutcomes(List<Outcome> into)
    {
        lock (_gate)
        {
            into.AddRange(_outcomes);
            _outcomes.Clear();
        }
    }

    private void Run()
    {
        while (true)
        {
            (string Path, byte[] Bytes) next;
            lock (_gate)
            {
                while (_waiting.Count == 0)
                {
                    if (_disposed) return;
                    Monitor.Wait(_gate);
                }
                next = _waiting[0];
                _waiting.RemoveAt(0);
                _writing = true;
            }
            bool saved = false;
            string problem = "";
            try
            {
                saved = SaveFile.TryWrite(next.Path, next.Bytes, _sync, out problem);
            }
#pragma warning disable CA1031 // whatever goes wrong is a failed save, told on the game thread; the writer must live on
            catch (Exception e)
#pragma warning restore CA1031
            {
                problem = $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
            }
            lock (_gate)
            {
                _outcomes.Add(new Outcome(next.Path, saved, problem));
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
