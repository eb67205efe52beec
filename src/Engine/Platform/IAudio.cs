namespace Engine;

/// <summary>Plays named sound effects; the game asks, the platform decides how they sound.</summary>
public interface IAudio
{
    /// <summary>Plays a short sound once.</summary>
    void Play(string sound);

    /// <summary>Starts or stops a sound that repeats until stopped.</summary>
    void SetLoop(string sound, bool on);

    /// <summary>Silences everything at once, loops included.</summary>
    void StopAll();
}

/// <summary>No audio at all: headless runs and machines without a sound device.</summary>
public sealed class SilentAudio : IAudio
{
    public void Play(string sound) { }

    public void SetLoop(string sound, bool on) { }

    public void StopAll() { }
}

/// <summary>Records what the game asked to hear, for tests.</summary>
public sealed class RecordingAudio(PlatformJournal? journal = null) : IAudio
{
    /// <summary>"play NAME", "loop NAME on", "loop NAME off" and "stop all", in order.</summary>
    public List<string> Requests { get; } = new();

    public void Play(string sound) => Add("play " + sound);

    public void SetLoop(string sound, bool on) => Add($"loop {sound} {(on ? "on" : "off")}");

    public void StopAll() => Add("stop all");

    private void Add(string request)
    {
        Requests.Add(request);
        journal?.Add("audio " + request);
    }
}
