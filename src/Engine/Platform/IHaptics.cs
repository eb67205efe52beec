namespace Engine;

/// <summary>Plays haptic patterns on the device.</summary>
public interface IHaptics
{
    /// <summary>True when the device has a haptic actuator that can play patterns.</summary>
    bool HasDevice { get; }

    /// <param name="fallbackToVibration">Play a plain vibration where patterns are not supported.</param>
    /// <param name="allowRumble">Also rumble a connected game controller.</param>
    void Play(HapticPattern pattern, bool fallbackToVibration, bool allowRumble);
}

/// <summary>A desktop has no haptic device: nothing is played.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool HasDevice => false;

    public void Play(HapticPattern pattern, bool fallbackToVibration, bool allowRumble) { }
}

/// <summary>Records what would have been played, for tests posing as phones.</summary>
public sealed class RecordingHaptics(PlatformJournal? journal = null) : IHaptics
{
    public List<HapticPattern> Played { get; } = new();
    /// <summary>Phones play whatever this says; on the desktop true poses a connected game pad.</summary>
    public bool HasDevice { get; set; }

    public void Play(HapticPattern pattern, bool fallbackToVibration, bool allowRumble)
    {
        Played.Add(pattern);
        journal?.Add($"haptic {pattern} fallback={fallbackToVibration} rumble={allowRumble}");
    }
}
