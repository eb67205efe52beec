using Engine;
using Race;

namespace Corekit;

/// <summary>Starts the race on the first tap that lands outside the interface.</summary>
public class OnClick : Behaviour
{
    protected override void OnUpdate()
    {
        // Once the level has ended, only a new scene starts the next race.
        if (CK.isGame || Values.levelCompleted.HasValue) return;
        if (!Input.PointerDown) return;
        if (IsPointerOverUIElement()) return;
        StartRace();
    }

    /// <summary>A tap's start from another input (the pad's A); false when no race may start now.</summary>
    public bool TryStartRace()
    {
        if (CK.isGame || Values.levelCompleted.HasValue) return false;
        StartRace();
        return true;
    }

    private static void StartRace()
    {
        CK.StartGame();
        Game.GameScript.scr?.StartMove();
        // The roads may already have read this frame's input while the race was off, so they missed the
        // press: without this a finger held still after the tap would count as a slide from the screen's foot.
        foreach (var road in RoadScript.list)
            road.yPosition = Input.PointerPosition.Y;
    }

    public bool IsPointerOverUIElement() => EventSystem.IsPointerOverUI(Input.PointerPosition);
}
