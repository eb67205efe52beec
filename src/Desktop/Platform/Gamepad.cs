using Engine;
using Raylib_cs;

namespace Desktop.Platform;

/// <summary>What one pad reports in one frame: buttons that went down, and the left stick.</summary>
internal readonly record struct PadFrame(bool Up, bool Down, bool Left, bool Right, bool A, bool B, bool Back, bool Start, float StickX, float StickY);

/// <summary>
/// Pad to engine keys: D-pad and left stick become the arrow keys (one step per push: the stick must
/// come back near the middle before it counts again), A, B, Back and Start their own keys.
/// </summary>
internal sealed class PadMapper
{
    public const float Push = 0.6f;
    public const float Rest = 0.3f;

    private bool _xArmed = true, _yArmed = true;

    public void Map(PadFrame pad, List<Key> keys)
    {
        bool up = pad.Up, down = pad.Down, left = pad.Left, right = pad.Right;
        // Raylib's stick y grows downward.
        if (_yArmed && MathF.Abs(pad.StickY) >= Push)
        {
            _yArmed = false;
            if (pad.StickY < 0f) up = true; else down = true;
        }
        else if (MathF.Abs(pad.StickY) <= Rest || !float.IsFinite(pad.StickY)) _yArmed = true;
        if (_xArmed && MathF.Abs(pad.StickX) >= Push)
        {
            _xArmed = false;
            if (pad.StickX < 0f) left = true; else right = true;
        }
        else if (MathF.Abs(pad.StickX) <= Rest || !float.IsFinite(pad.StickX)) _xArmed = true;

        if (up) keys.Add(Key.Up);
        if (down) keys.Add(Key.Down);
        if (left) keys.Add(Key.Left);
        if (right) keys.Add(Key.Right);
        if (pad.A) keys.Add(Key.GamepadA);
        if (pad.B) keys.Add(Key.GamepadB);
        if (pad.Back) keys.Add(Key.GamepadBack);
        if (pad.Start) keys.Add(Key.GamepadStart);
    }

    /// <summary>A pad that went away leaves its stick at rest.</summary>
    public void Forget() => _xArmed = _yArmed = true;
}

/// <summary>The first connected game pad, read once a frame into the engine's keys.</summary>
internal sealed class Gamepad
{
    public const int MaxPads = 4;
    private readonly PadMapper _mapper = new();
    private readonly List<Key> _keys = new();

    /// <summary>The pad in use, or -1 when none is connected.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>True in the frame a pad became available.</summary>
    public bool JustConnected { get; private set; }

    public void Poll(bool live)
    {
        int was = Index;
        Index = -1;
        for (int i = 0; i < MaxPads; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) { Index = i; break; }
        }
        JustConnected = Index >= 0 && was < 0;
        if (Index < 0) { _mapper.Forget(); return; }
        if (JustConnected) Log.Info($"gamepad connected: {Raylib.GetGamepadName_(Index)}");

        int p = Index;
        var frame = new PadFrame(
            Raylib.IsGamepadButtonPressed(p, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.MiddleLeft),
            Raylib.IsGamepadButtonPressed(p, GamepadButton.MiddleRight),
            Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
        _keys.Clear();
        _mapper.Map(frame, _keys);
        if (!live) return;
        foreach (var k in _keys) Input.FeedKey(k);
    }
}

/// <summary>Haptics on the desktop: short rumbles of the connected pad, stronger for heavier patterns.</summary>
internal sealed class GamepadHaptics(Gamepad pad) : IHaptics
{
    public bool HasDevice => pad.Index >= 0;

    /// <summary>Motor strengths (0 to 1) and length in seconds for a pattern.</summary>
    public static (float Left, float Right, float Seconds) Rumble(HapticPattern pattern) => pattern switch
    {
        HapticPattern.LightImpact or HapticPattern.Selection or HapticPattern.SoftImpact => (0.15f, 0.35f, 0.08f),
        HapticPattern.MediumImpact or HapticPattern.Success or HapticPattern.Warning => (0.45f, 0.6f, 0.14f),
        _ => (0.9f, 1f, 0.22f),
    };

    // The pad is the desktop's only haptic device, so it rumbles whatever the rumble switch of the call says.
    public void Play(HapticPattern pattern, bool fallbackToVibration, bool allowRumble)
    {
        if (pad.Index < 0) return;
        var (left, right, seconds) = Rumble(pattern);
        Raylib.SetGamepadVibration(pad.Index, left, right, seconds);
    }
}
