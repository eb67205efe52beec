using System.Runtime.CompilerServices;
using Engine;

namespace Corekit;

/// <summary>
/// The game's one reset, run whenever the engine starts a fresh context (a new run in one process, or a
/// test). The game's statics live in each context's own state (made fresh with it), so what is left here
/// is what reaches past one context: the save writer the launcher started.
/// </summary>
public static class Shell
{
#pragma warning disable CA2255 // the reset must be registered before any test or host resets the engine
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset() => EngineContext.SetGameReset(ResetProcessState);

    public static void ResetProcessState() => SaveStore.ResetProcessState();
}
