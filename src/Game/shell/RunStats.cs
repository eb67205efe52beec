using Engine;

namespace Corekit;

/// <summary>
/// Progress counters the game publishes for the host's run summary.
/// The game sets them; the headless host only reads them.
/// </summary>
public static class RunStats
{
    /// <summary>Levels won in this run.</summary>
    public static int LevelsWon { get => PerRun.LevelsWon; set => PerRun.LevelsWon = value; }

    /// <summary>The level the player is on (0 until the game knows it).</summary>
    public static int CurrentLevel { get => PerRun.CurrentLevel; set => PerRun.CurrentLevel = value; }

    // One set per engine context: a new run counts from nothing.
    private sealed class PerRunStatics
    {
        public int LevelsWon;
        public int CurrentLevel;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
}
