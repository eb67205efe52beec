namespace Race;

/// <summary>
/// The crowd's formation tree: fifteen entries stored level by level, stage s shows tree level s - 1.
/// Entry 0 is the single fused figure, entries 7 to 14 the eight figures of the full crowd.
/// </summary>
public static class Formation
{
    public const int MinStage = 1;
    public const int MaxStage = 4;
    public const int EntryCount = 15;

    /// <summary>First entry shown at a stage (0, 1, 3, 7).</summary>
    public static int FirstEntry(int stage) => (1 << (stage - 1)) - 1;

    /// <summary>Number of figures shown at a stage (1, 2, 4, 8).</summary>
    public static int FigureCount(int stage) => 1 << (stage - 1);

    /// <summary>The stage whose level holds this entry.</summary>
    public static int StageOf(int entry)
    {
        int stage = 1;
        while (entry >= FirstEntry(stage + 1)) stage++;
        return stage;
    }

    public static int Parent(int entry) => (entry - 1) / 2;

    public static int FirstChild(int entry) => 2 * entry + 1;

    public static bool IsStage(int stage) => stage >= MinStage && stage <= MaxStage;

    /// <summary>The popup a fuse into this stage announces; null for stages no fuse reaches.</summary>
    public static string? FusePopup(int newStage) => newStage switch
    {
        3 => "X2 FASTER!",
        2 => "X3 FASTER!",
        1 => "SPEED X4!",
        _ => null,
    };

    /// <summary>
    /// Base running speed of a stage: fewer, larger groups run faster.
    /// </summary>
    public static float BaseSpeed(float speedDefault, int stage, bool feverMode, float feverSpeed)
    {
        float s = stage;
        float b = speedDefault * 0.75f + speedDefault / s * (0.5f / s);
        return feverMode ? b + feverSpeed : b;
    }
}
