using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The window's sound: the synthesised effects played through raylib. Without a sound device it
/// logs that once and then only logs what the game asked for, so the run goes on silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly HashSet<string> _loops = new();
    private readonly bool _ready;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Warning("audio: no sound device; the game plays on silently");
            return;
        }
        foreach (var name in Corekit.GameSound.All)
        {
            if (SoundSynth.Render(name) is not { } samples) continue;
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                // The sound keeps its own copy of the samples.
                _sounds[name] = Raylib.LoadSoundFromWave(wave);
            }
        }
    }

    public void Play(string sound)
    {
        if (!_ready) { Log.Info($"sound: {sound}"); return; }
        if (_sounds.TryGetValue(sound, out var s)) Raylib.PlaySound(s);
    }

    public void SetLoop(string sound, bool on)
    {
        if (!_ready) { Log.Info($"sound: {sound} {(on ? "on" : "off")}"); return; }
        if (on) { _loops.Add(sound); Play(sound); }
        else if (_loops.Remove(sound) && _sounds.TryGetValue(sound, out var s)) Raylib.StopSound(s);
    }

    public void StopAll()
    {
        _loops.Clear();
        if (!_ready) return;
        foreach (var s in _sounds.Values) Raylib.StopSound(s);
    }

    /// <summary>Once a frame: a loop that came to its end starts again.</summary>
    public void Update()
    {
        if (!_ready) return;
        foreach (var name in _loops)
        {
            if (_sounds.TryGetValue(name, out var s) && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
