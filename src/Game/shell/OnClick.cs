using Engine;

namespace Corekit;

/// <summary>Starts the race on the first tap that lands outside the interface.</summary>
public class OnClick : Behaviour
{
    protected override void OnUpdate()
    {
        if (CK.isGame) return;
        if (!Input.PointerDown) return;
        if (IsPointerOverUIElement()) return;
        CK.StartGame();
        Game.GameScript.scr?.StartMove();
    }

    public bool IsPointerOverUIElement() => EventSystem.IsPointerOverUI(Input.PointerPosition);
}
