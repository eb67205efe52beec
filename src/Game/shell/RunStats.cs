namespace Corekit;

/// <summary>
/// Progress counters the game publishes for the host's run summary.
/// The game sets them; the headless host only reads them.
/// </summary>
public static class RunStats
{
    /// <summary>Levels won since the program started.</summary>
    public static int LevelsWon { get; set; }

    /// <summary>The level the player is on (0 until the game knows it).</summary>
    public static int CurrentLevel { get; set; }

    public static void Reset()
    {
        LevelsWon = 0;
        CurrentLevel = 0;
    }
}
