namespace Engine;

/// <summary>Saves what the screen shows as a PNG file. A window host captures at the end of the frame being drawn.</summary>
public interface IScreenCapture
{
    /// <summary>False where nothing is drawn (a headless run).</summary>
    bool HasScreen { get; }

    /// <summary>Asks for the current frame, at the screen's own size, to be written to <paramref name="path"/>.</summary>
    void Capture(string path);
}

/// <summary>A run without a window: there is nothing to capture, and each request says so in the log.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public bool HasScreen => false;

    public void Capture(string path) => Log.Warning($"Screenshot not taken: there is no screen to capture ({path})");
}

/// <summary>Records the requested paths and writes nothing, for tests.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<string> Requested { get; } = new();

    public bool HasScreen => true;

    public void Capture(string path) => Requested.Add(path);
}
