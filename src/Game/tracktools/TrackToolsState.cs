namespace TrackTools;

/// <summary>The track tools' registered instances, cleared with the rest of the game's process state.</summary>
public static class TrackToolsState
{
    public static void Reset()
    {
        ToolSplineMap.Singleton = null;
        ToolSplineMap1.Singleton = null;
        ToolFollower.Singleton = null;
        ToolPlayerDash.Singleton = null;
    }
}
