using Corekit;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// Keyboard play on the desktop: the Up arrow fuses one step and the Down arrow splits one step, exactly
/// as a slide of that length would; Esc opens the settings over the menu and closes them again (during a
/// race Esc belongs to <see cref="RacePause"/>).
/// </summary>
public class DesktopKeys : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.KeyDown(Key.Escape)) ToggleSettings();
        bool up = Input.KeyDown(Key.Up), down = Input.KeyDown(Key.Down);
        if (up == down) return;
        var road = RoadScript.PlayerRoad();
        // Same conditions as the slide rule: the road's race runs (not paused), and fever mode is off.
        if (road == null || !road.Runs || road.feverMode) return;
        road.Up(!up);
    }

    private static void ToggleSettings()
    {
        if (!CloseSettings()) OpenSettings();
    }

    /// <summary>Opens the settings over the menu; false when the menu is not what is shown.</summary>
    public static bool OpenSettings()
    {
        var layers = CanvasChecker.scr;
        var screens = StaticObjects.scr;
        if (layers == null || screens == null || CK.isGame || layers.menu is not { ActiveSelf: true }) return false;
        screens.OpenSettings();
        return true;
    }

    /// <summary>Back from the settings to the menu; false when the settings are not open.</summary>
    public static bool CloseSettings()
    {
        var layers = CanvasChecker.scr;
        var screens = StaticObjects.scr;
        if (layers == null || screens == null || CK.isGame || layers.settings is not { ActiveSelf: true }) return false;
        screens.OpenMenu();
        return true;
    }
}
