using Engine;

namespace Corekit;

/// <summary>Opens the menu layout when the game scene starts.</summary>
public class GameSceneInit : Behaviour
{
    protected override void OnStart() => GetComponent<StaticObjects>()?.OpenMenu();
}
