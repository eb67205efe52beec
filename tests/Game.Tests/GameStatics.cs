// The game keeps design-named statics (CK.isGame, RoadScript.list, Config, ...) once per process, so the
// tests that touch them share one collection and run one after another; a class that never touches them
// joins NoGameState and runs beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Game.Tests;

public static class TestGroups
{
    /// <summary>Classes that read and write no game or engine state (the save format, its reader and fuzzing).</summary>
    public const string NoGameState = "no game state";
}
