using System.Runtime.CompilerServices;
using Engine;

namespace Corekit;

/// <summary>
/// The game's one reset: every static the game keeps goes back to its start value whenever the engine
/// starts a fresh context (a new run in one process, or a test). New game statics are reset here.
/// </summary>
public static class Shell
{
#pragma warning disable CA2255 // the reset must be registered before any test or host resets the engine
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset()
    {
        EngineContext.SetGameReset(ResetProcessState);
        // the context running when the game loads is named too: the window opens before the first boot
        App.ProductName = ProductName;
    }

    /// <summary>The game's name: window title, screenshot names and the data folder where the save lives.</summary>
    public const string ProductName = "Mergetide";

    public static void ResetProcessState()
    {
        App.ProductName = ProductName;
        Values.ResetAll();
        RunStats.Reset();
        CK.ResetProcessState();
        SaveStore.ResetProcessState();
        GameSound.Reset();
        LoadScript.maxOperation = 0;
        LoadScript.loadProgress = 0f;
        Initialize.scriptExists = false;
        Fade.scr = null;
        LevelFillBar.fillBar = null;
        ShellLinks.gameScreen = null;
        ShellLinks.stageIndicator = null;
        DeveloperOnly.scr = null;
        CK_Screenshots.s = 0;
        CK_Screenshots.bl_exists = false;
        Resources.scr = null;
        UIGradient.uiGradient = null;
        StageScript.scr = null;
        TrackTools.TrackToolsState.Reset();
        // The race's own lists are emptied by their components when a level goes; a run that ends
        // mid-build leaves nothing behind either.
        Race.RoadScript.list.Clear();
        Race.RoadScript.a = 0;
        Game.GameScript.scr = null;
        Game.GameScript.gameReady = false;
        Game.GameScript.points.Clear();
        Game.GameScript.midPoints.Clear();
    }
}
