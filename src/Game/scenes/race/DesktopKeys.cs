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
        // Same conditions as the slide rule: the race runs, the road runs, and fever mode is off.
        if (road == null || !GameScript.gameReady || !CK.isGame || !road.AI || road.feverMode) return;
        road.Up(!up);
    }

    private void ToggleSettings()
    {
        var layers = CanvasChecker.scr;
        var screens = StaticObjects.scr;
        if (layers == null || screens == null || CK.isGame) return;
        if (layers.settings is { ActiveSelf: true }) screens.OpenMenu();
        else if (layers.menu is { ActiveSelf: true }) screens.OpenSettings();
    }
}
