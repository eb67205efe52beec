using Engine;

namespace Corekit;

/// <summary>
/// The sound effects the game asks for, by name. Nothing is asked while <see cref="Values.soundOn"/>
/// is false; switching it off silences what plays at once, switching it on brings a running loop back.
/// </summary>
public static class GameSound
{
    public const string Fuse = "fuse";
    public const string Split = "split";
    public const string Gate = "gate";
    public const string Held = "held";
    public const string Fever = "fever";
    public const string FeverLoop = "fever-loop";
    public const string Shatter = "shatter";
    public const string Finish = "finish";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";

    public static readonly string[] All = [Fuse, Split, Gate, Held, Fever, FeverLoop, Shatter, Finish, Win, Lose, Button];

    // One request per sound and frame: four blocks breaking together are one crash, not four stacked.
    // Per engine context: a new run starts silent.
    private sealed class Playing
    {
        public readonly Dictionary<string, int> LastFrame = new();
        public bool FeverWanted, FeverPlaying, Paused;
    }

    private static Playing Now => EngineContext.Current.State<Playing>();

    public static void Play(string sound)
    {
        if (!Values.soundOn) return;
        int frame = Time.FrameCount;
        if (Now.LastFrame.TryGetValue(sound, out int last) && last == frame) return;
        Now.LastFrame[sound] = frame;
        PlatformServices.Audio.Play(sound);
    }

    /// <summary>The fever's burning loop, from its start to its end.</summary>
    public static void SetFeverLoop(bool on)
    {
        Now.FeverWanted = on;
        UpdateLoop();
    }

    /// <summary>Call after <see cref="Values.soundOn"/> changed.</summary>
    public static void SoundSwitched()
    {
        if (!Values.soundOn)
        {
            Now.FeverPlaying = false;
            PlatformServices.Audio.StopAll();
        }
        UpdateLoop();
    }

    /// <summary>A paused race holds its loop; going on brings it back.</summary>
    public static void SetPaused(bool paused)
    {
        Now.Paused = paused;
        UpdateLoop();
    }

    /// <summary>The button-press sound, as a listener for buttons.</summary>
    public static void ButtonPressed() => Play(Button);

    private static void UpdateLoop()
    {
        bool play = Now.FeverWanted && Values.soundOn && !Now.Paused;
        if (play == Now.FeverPlaying) return;
        Now.FeverPlaying = play;
        PlatformServices.Audio.SetLoop(FeverLoop, play);
    }
}
