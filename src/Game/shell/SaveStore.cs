using Engine;

namespace Corekit;

/// <summary>
/// Moves the saved fields between <see cref="Values"/> and the save file, and holds saving back
/// wherever a write would lose the player's progress: in tool scenes, without a data folder, and in a
/// run whose existing save could not be read.
/// </summary>
public static class SaveStore
{
    // Why this run does not write the save, once start-up found a reason; null while it may. With the
    // lines already told, one set per engine context.
    sealed class RunState
    {
        public string? HeldBack;
        public bool ToldNoFolder, ToldTool, ToldTopLevel;
        // The last save failure told, so a folder that stays unwritable gives one line, not one per save.
        public string? LastFailure;
    }

    // Set by the game's launcher while it runs (saves go to disk off the game thread); it outlives the
    // engine's restarts.
    sealed class WriterState : IHostState
    {
        public SaveWriter? Writer;
        public readonly List<SaveWriter.Outcome> Outcomes = new();
    }

    static RunState Run => EngineContext.Current.State<RunState>();
    static WriterState Writing => EngineContext.Current.State<WriterState>();

    internal static void ResetProcessState()
    {
        // A reset never leaves a save of the old run half done, nor its failure untold.
        Flush();
    }

    /// <summary>True while saves are written; false after start-up met a save it must not replace.</summary>
    public static bool Writable => Run.HeldBack == null;

    public static void Save()
    {
        // A tool scene runs without start-up: its values are not the player's and must not replace them.
        if (SceneManager.ActiveScene.IsTool)
        {
            if (!Run.ToldTool) Log.Info($"Not saved: '{SceneManager.ActiveScene.Name}' is a tool scene");
            Run.ToldTool = true;
            return;
        }
        if (!HasFolder() || Run.HeldBack != null) return;
        string path = CK.SaveFilePath;
        if (Writing.Writer != null)
        {
            TellOutcomes();
            Writing.Writer.Write(path, SaveFormat.Write(Data.FromValues()));
            return;
        }
        bool saved = SaveFile.TryWrite(path, Data.FromValues(), out string problem);
        Tell(path, saved, problem);
    }

    /// <summary>
    /// From now until <see cref="WriteOnGameThread"/>, saves are written by a thread of their own; the
    /// game thread only encodes them. The caller flushes before the process ends.
    /// </summary>
    public static void WriteInBackground()
    {
        if (Writing.Writer != null) return;
        var writer = new SaveWriter(PosixFiles.Sync);
        // A process ended from outside (SIGTERM) still finishes the save it was given before it goes.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => writer.Flush();
        Writing.Writer = writer;
    }

    /// <summary>Finishes the saves still being written and writes the next ones on the game thread again.</summary>
    public static void WriteOnGameThread()
    {
        Flush();
        Writing.Writer?.Dispose();
        Writing.Writer = null;
    }

    /// <summary>Waits for every save given so far, and tells how they went.</summary>
    public static void Flush()
    {
        if (Writing.Writer == null) return;
        Writing.Writer.Flush();
        TellOutcomes();
    }

    static void TellOutcomes()
    {
        if (Writing.Writer == null || !Writing.Writer.HasOutcomes) return;
        Writing.Outcomes.Clear();
        Writing.Writer.TakeOutcomes(Writing.Outcomes);
        foreach (var o in Writing.Outcomes) Tell(o.Path, o.Saved, o.Problem);
        Writing.Outcomes.Clear();
    }

    static void Tell(string path, bool saved, string problem)
    {
        if (saved)
        {
            if (Run.LastFailure != null) Log.Info($"Saved to {path} again");
            Run.LastFailure = null;
            return;
        }
        if (problem != Run.LastFailure) Log.Warning($"Could not save {path}: {problem}");
        Run.LastFailure = problem;
    }

    public static void Load()
    {
        if (!HasFolder()) return;
        string path = CK.SaveFilePath;
        SaveFile.RemoveStaleTemps(path);
        switch (SaveFile.TryRead(path, out var data, out string problem))
        {
            case SaveFile.ReadOutcome.Read:
                if (data!.currentLevel < 0)
                {
                    // Everything that indexes by level expects 0 or more.
                    Log.Warning($"Save file {path} holds level {data.currentLevel}; reading it as 0");
                    data.currentLevel = 0;
                }
                data.CopyToValues();
                break;
            case SaveFile.ReadOutcome.Missing:
                Log.Info($"No save file at {path}; starting with the defaults");
                break;
            case SaveFile.ReadOutcome.Unreadable:
                Run.HeldBack = problem;
                Log.Warning($"Save file {path} exists but cannot be read ({problem}); playing with the defaults and leaving it untouched: nothing is saved in this run");
                break;
            default:
                if (SaveFile.TryKeepAsBad(path, out string keepProblem))
                {
                    Log.Warning($"Save file {path} is unreadable ({problem}); kept as {SaveFile.BadPathFor(path)}, playing with the defaults");
                    break;
                }
                Run.HeldBack = problem;
                Log.Warning($"Save file {path} is unreadable ({problem}) and could not be kept aside ({keepProblem}); playing with the defaults and leaving it untouched: nothing is saved in this run");
                break;
        }
    }

    /// <summary>Raises the level counter, which stops at its top rather than wrapping to a negative level.</summary>
    public static void RaiseLevel()
    {
        if (Values.currentLevel == int.MaxValue)
        {
            if (!Run.ToldTopLevel) Log.Warning($"Level counter is at its top ({int.MaxValue}); it stays there");
            Run.ToldTopLevel = true;
            return;
        }
        Values.currentLevel = Math.Max(0, Values.currentLevel) + 1;
    }

    static bool HasFolder()
    {
        if (App.HasPersistentDataPath) return true;
        if (!Run.ToldNoFolder)
            Log.Warning("No data folder: neither XDG_DATA_HOME nor HOME names one (or --data-dir); playing without saving");
        Run.ToldNoFolder = true;
        return false;
    }
}
