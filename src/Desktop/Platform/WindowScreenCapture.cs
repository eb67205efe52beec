using Engine;

namespace Desktop.Platform;

/// <summary>Captures asked for during a frame are written once that frame is drawn, before the buffers swap.</summary>
internal sealed class WindowScreenCapture(Func<string, bool> save) : IScreenCapture
{
    private readonly List<string> _pending = new();

    public bool HasScreen => true;

    public void Capture(string path) => _pending.Add(path);

    /// <summary>Writes every pending capture of the frame just drawn.</summary>
    public void SaveQueued()
    {
        if (_pending.Count == 0) return;
        foreach (var path in _pending) save(path);
        _pending.Clear();
    }
}
