using System.Numerics;

namespace Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // A game pad's face and middle buttons; its D-pad and stick arrive as the arrow keys.
    GamepadA, GamepadB, GamepadBack, GamepadStart,
}

/// <summary>
/// The input of the current frame, frozen when the frame starts. Pointer positions are in pixels,
/// origin at the bottom left, y growing upward.
/// </summary>
public static class Input
{
    // At most 64 keys: a frame's keys travel as one bit mask (input replays).
    private const int KeyCount = (int)Key.GamepadStart + 1;

    private static State S => EngineContext.Current.Input;

    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;

    public static bool KeyDown(Key key) => key > Key.None && (int)key < KeyCount && S.KeysDown[(int)key];

    // Host side: what the platform reported since the last frame.

    /// <summary>The pointer's state now; a press and release between two frames are both kept.</summary>
    public static void FeedPointer(bool held, Vector2 position)
    {
        var s = S;
        if (held && !s.FedHeld) s.FedPressed = true;
        if (!held && s.FedHeld) s.FedReleased = true;
        s.FedHeld = held;
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) s.FedPosition = position;
    }

    public static void FeedKey(Key key)
    {
        if (key > Key.None && (int)key < KeyCount) S.FedKeys[(int)key] = true;
    }

    public static void FeedScreen(int width, int height)
    {
        // A minimised or collapsing window reports 0; keep something the layout can divide by.
        var s = S;
        s.FedWidth = Math.Max(1, width);
        s.FedHeight = Math.Max(1, height);
    }

    /// <summary>What has been fed since the last frame, as the next snapshot will see it (input recording).</summary>
    public static InputFeed PendingFeed
    {
        get
        {
            var s = S;
            ulong keys = 0;
            for (int i = 1; i < KeyCount; i++)
                if (s.FedKeys[i]) keys |= 1UL << i;
            return new InputFeed(s.FedHeld, s.FedPressed, s.FedReleased, s.FedPosition, keys, s.FedWidth, s.FedHeight);
        }
    }

    /// <summary>Replaces everything fed since the last frame by a recorded feed (input replay).</summary>
    public static void ApplyFeed(InputFeed feed)
    {
        var s = S;
        s.FedHeld = feed.Held;
        s.FedPressed = feed.Pressed;
        s.FedReleased = feed.Released;
        if (float.IsFinite(feed.Position.X) && float.IsFinite(feed.Position.Y)) s.FedPosition = feed.Position;
        for (int i = 1; i < KeyCount; i++)
            s.FedKeys[i] = (feed.Keys & (1UL << i)) != 0;
        FeedScreen(feed.Width, feed.Height);
    }

    /// <summary>What the host fed and what the current frame sees, for one engine context.</summary>
    internal sealed class State
    {
        public readonly bool[] KeysDown = new bool[KeyCount];
        public readonly bool[] FedKeys = new bool[KeyCount];
        public bool FedHeld, FedPressed, FedReleased;
        public Vector2 FedPosition;
        public int FedWidth = 720, FedHeight = 1280;

        public bool PointerDown { get; private set; }
        public bool PointerHeld { get; private set; }
        public bool PointerUp { get; private set; }
        public Vector2 PointerPosition { get; private set; }
        public int ScreenWidth { get; private set; } = 720;
        public int ScreenHeight { get; private set; } = 1280;

        public void Snapshot()
        {
            PointerDown = FedPressed;
            PointerUp = FedReleased;
            PointerHeld = FedHeld;
            PointerPosition = FedPosition;
            FedPressed = FedReleased = false;
            Array.Copy(FedKeys, KeysDown, KeyCount);
            Array.Clear(FedKeys);
            ScreenWidth = FedWidth;
            ScreenHeight = FedHeight;
        }
    }
}

/// <summary>
/// One frame's fed input: pointer held, pressed and released since the last frame, its position,
/// the keys that went down (bit n is <see cref="Key"/> n) and the screen size in pixels.
/// </summary>
public readonly record struct InputFeed(bool Held, bool Pressed, bool Released, Vector2 Position, ulong Keys, int Width, int Height)
{
    /// <summary>What the next frame sees when nothing new is fed after this one.</summary>
    public InputFeed Quiet => this with { Pressed = false, Released = false, Keys = 0 };
}
