using Desktop.Cli;

namespace Desktop.Replay;

/// <summary>
/// Turns --record / --replay into launch values: a recording gets a seed if none was given; a replay
/// takes seed, design, scene and length from its file and runs in a data folder of its own unless
/// one was named, so the player's saved progress is never touched.
/// </summary>
internal sealed class ReplayLaunch
{
    private string? _tempDir;

    private ReplayLaunch(LaunchArgs args, ReplaySession? session)
    {
        Args = args;
        Session = session;
    }

    public LaunchArgs Args { get; }
    public ReplaySession? Session { get; }

    /// <summary>The launch to run, or null after one line on <paramref name="error"/> when the replay cannot be used.</summary>
    public static ReplayLaunch? Prepare(LaunchArgs args, TextWriter error)
    {
        if (args.Replay is { } replayPath)
        {
            if (ReplayFile.Load(replayPath, out string problem) is not { } log)
            {
                error.WriteLine($"mergetide: --replay {replayPath}: {problem}");
                return null;
            }
            string? temp = null;
            if (args.DataDir is null)
            {
                try
                {
                    temp = Directory.CreateTempSubdirectory("mergetide-replay-").FullName;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"mergetide: --replay {replayPath}: no temporary data folder ({e.Message}); name one with --data-dir");
                    return null;
                }
            }
            var h = log.Header;
            var played = args with
            {
                Seed = h.Seed,
                Design = h.Design,
                Scene = h.Scene,
                Roads = h.Roads,
                Dev = h.Dev,
                HideUi = h.HideUi,
                DesignSets = h.DesignSets.Count > 0 ? h.DesignSets : null,
                Autoplay = false,
                DataDir = args.DataDir ?? temp,
                Frames = args.Frames is { } f ? Math.Min(f, log.Frames) : log.Frames,
            };
            return new ReplayLaunch(played, new ReplayPlayer(log)) { _tempDir = temp };
        }
        if (args.Record is { } recordPath)
        {
            // An unseeded run cannot be repeated: pick the seed here and write it down.
            int seed = args.Seed ?? Random.Shared.Next();
            var header = new ReplayHeader(Engine.App.Version, seed, args.Design, args.Scene, null)
            {
                Roads = args.Roads,
                Dev = args.Dev,
                HideUi = args.HideUi,
                DesignSets = args.DesignSets ?? [],
            };
            if (ReplayRecorder.Open(recordPath, header, out string problem) is not { } recorder)
            {
                error.WriteLine($"mergetide: --record {recordPath}: cannot write the file ({problem})");
                return null;
            }
            return new ReplayLaunch(args with { Seed = seed }, recorder);
        }
        return new ReplayLaunch(args, null);
    }

    /// <summary>Removes the replay's own data folder.</summary>
    public void CleanUp()
    {
        if (_tempDir is null) return;
        try
        {
            Directory.Delete(_tempDir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"replay: could not remove its data folder {_tempDir}: {e.Message}");
        }
    }
}
