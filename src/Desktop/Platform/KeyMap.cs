/*
 * Turns a raylib key code into an engine key, by offset within runs of consecutive codes and by a
 * switch for the rest; WindowInput.Poll calls it for each key it drains.
 */
using Raylib_cs;
using Key = Engine.Key;

namespace Desktop.Platform;

/// <summary>Raylib key codes to the engine's keys (keypad digits and enter count as the main ones).</summary>
internal static class KeyMap
{
    public static Key ToEngine(KeyboardKey key)
    {
        int k = (int)key;
        // The offset works only while both enums number the run in the same order without gaps:
        // KeyboardKey.C is A + 2, so it gives Key.A + 2.
        if (k >= (int)KeyboardKey.A && k <= (int)KeyboardKey.Z)
            return Key.A + (k - (int)KeyboardKey.A);
        if (k >= (int)KeyboardKey.Zero && k <= (int)KeyboardKey.Nine)
            return Key.D0 + (k - (int)KeyboardKey.Zero);
        if (k >= (int)KeyboardKey.Kp0 && k <= (int)KeyboardKey.Kp9)
            return Key.D0 + (k - (int)KeyboardKey.Kp0);
        if (k >= (int)KeyboardKey.F1 && k <= (int)KeyboardKey.F12)
            return Key.F1 + (k - (int)KeyboardKey.F1);
        // A key without an arm becomes Key.None, which WindowInput.Poll does not feed.
        return key switch
        {
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Backspace => Key.Backspace,
            _ => Key.None,
        };
    }
}
