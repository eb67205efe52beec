using Engine;

namespace Corekit;

/// <summary>Live state of the run: five saved fields and the per-run, per-level values.</summary>
public static class Values
{
    public static bool privacyPolicyAccepted { get => PerRun.privacyPolicyAccepted; set => PerRun.privacyPolicyAccepted = value; }
    public static int currentLevel { get => PerRun.currentLevel; set => PerRun.currentLevel = value; }
    public static bool soundOn { get => PerRun.soundOn; set => PerRun.soundOn = value; }
    public static bool hapticOn { get => PerRun.hapticOn; set => PerRun.hapticOn = value; }
    public static bool firstStart { get => PerRun.firstStart; set => PerRun.firstStart = value; }

    public static bool hapticAvailable { get => PerRun.hapticAvailable; set => PerRun.hapticAvailable = value; }
    public static float neededTime { get => PerRun.neededTime; set => PerRun.neededTime = value; }
    public static bool? levelCompleted { get => PerRun.levelCompleted; set => PerRun.levelCompleted = value; }
    public static float fillBar { get => PerRun.fillBar; set => PerRun.fillBar = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public bool privacyPolicyAccepted;
        public int currentLevel;
        public bool soundOn = true;
        public bool hapticOn = true;
        public bool firstStart = true;
        public bool hapticAvailable;
        public float neededTime;
        public bool? levelCompleted;
        public float fillBar;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    /// <summary>Clears the per-level values; the saved ones are never reset.</summary>
    public static void ResetLevelValues()
    {
        neededTime = 0f;
        levelCompleted = null;
        fillBar = 0f;
    }
}
