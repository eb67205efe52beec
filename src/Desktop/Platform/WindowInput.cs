using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Platform;

/// <summary>Feeds the window's mouse, touch and keys into the engine's input for the next frame.</summary>
internal static class WindowInput
{
    /// <summary>Window pixels (y down) to engine pixels (y up).</summary>
    public static Vector2 ToEngine(Vector2 window, int height) => new(window.X, height - window.Y);

    /// <summary>Polls raylib once; returns true when F11 (full screen) went down. With <paramref name="live"/> false nothing reaches the engine.</summary>
    public static bool Poll(int width, int height, bool pointer = true, bool live = true)
    {
        pointer &= live;
        if (live) Input.FeedScreen(width, height);
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // While the autoplay bot holds the pointer, the mouse must not fight it.
        if (pointer) Input.FeedPointer(held, ToEngine(position, height));

        bool fullScreen = false;
        // Drain the queue: a tap shorter than a frame would be missed by per-key polling.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToEngine((KeyboardKey)code);
            if (key == Key.F11)
                fullScreen = true;
            // Ctrl+Q quits, as closing the window does; the bot's runs too.
            if (key == Key.Q && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
                App.Quit();
            if (key != Key.None && live)
                Input.FeedKey(key);
        }
        return fullScreen;
    }
}
