using System.Runtime.CompilerServices;
using Engine;

namespace Corekit;

/// <summary>
/// The game's one reset, run whenever the engine starts a fresh context (a new run in one process, or a
/// test). The game's statics live in each context's own state (made fresh with it), so what is left here
/// is naming the fresh context and what reaches past one context: the save writer the launcher started.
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
        SaveStore.ResetProcessState();
    }
}
