namespace Corekit;

/// <summary>Live state of the process: five saved fields and the per-run, per-level values.</summary>
public static class Values
{
    public static bool privacyPolicyAccepted;
    public static int currentLevel;
    public static bool soundOn = true;
    public static bool hapticOn = true;
    public static bool firstStart = true;

    public static bool hapticAvailable;
    public static float neededTime;
    public static bool? levelCompleted;
    public static float fillBar;

    /// <summary>Clears the per-level values; the saved ones are never reset.</summary>
    public static void ResetLevelValues()
    {
        neededTime = 0f;
        levelCompleted = null;
        fillBar = 0f;
    }

    /// <summary>Back to process-start values (hosts and tests that run several "processes" in one).</summary>
    public static void ResetAll()
    {
        privacyPolicyAccepted = false;
        currentLevel = 0;
        soundOn = true;
        hapticOn = true;
        firstStart = true;
        hapticAvailable = false;
        ResetLevelValues();
    }
}
