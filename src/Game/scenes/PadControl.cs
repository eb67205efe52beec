using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Game pad play outside the race: the D-pad or stick moves the focus between the shown buttons,
/// A presses the focused one (or starts the race from the menu), Start opens the settings, B or Back
/// closes them. In the race the same directions fuse and split (<see cref="DesktopKeys"/>).
/// </summary>
public class PadControl : Behaviour
{
    private readonly List<OnClick> _taps = new(1);

    protected override void OnUpdate()
    {
        if (Input.KeyDown(Key.GamepadStart) && DesktopKeys.OpenSettings()) UIFocus.Clear();
        if (Input.KeyDown(Key.GamepadB) || Input.KeyDown(Key.GamepadBack))
        {
            DesktopKeys.CloseSettings();
            UIFocus.Clear();
        }
        if (!CK.isGame && Direction() is { } direction) UIFocus.Move(direction);
        if (!Input.KeyDown(Key.GamepadA)) return;
        if (UIFocus.Submit()) return;
        if (CanvasChecker.scr?.menu is { ActiveInHierarchy: true } && StartTap() is { } tap && tap.TryStartRace()) return;
        if (!CK.isGame) UIFocus.FocusFirst();
    }

    private static Vector2? Direction()
    {
        if (Input.KeyDown(Key.Up)) return Vector2.UnitY;
        if (Input.KeyDown(Key.Down)) return -Vector2.UnitY;
        if (Input.KeyDown(Key.Left)) return -Vector2.UnitX;
        if (Input.KeyDown(Key.Right)) return Vector2.UnitX;
        return null;
    }

    /// <summary>The scene's tap-to-start, if it has one (the loading scene has none).</summary>
    private OnClick? StartTap()
    {
        _taps.Clear();
        SceneQuery.FindAll(_taps);
        return _taps.Count > 0 ? _taps[0] : null;
    }
}
