using Corekit;
using System.Diagnostics;
using Engine;

namespace Desktop.Headless;

/// <summary>The engine without a window: a fixed 1/60 s step, as fast as it goes, then one JSON summary line.</summary>
internal static class HeadlessRunner
{
    public const float Step = 1f / 60f;

    public static int Run(BootPlan plan)
    {
        var host = new EngineHost();
        var wall = Stopwatch.StartNew();
        plan.Boot(host);
        Input.FeedScreen(720, 1280);

        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        Console.CancelKeyPress += onCancel;

        var stats = new FrameStats(plan.Args.Frames);
        var race = new RaceFrameStats();
        var bot = plan.MakeBot();
        while (!interrupted && !ShouldStop(plan, host))
        {
            bot?.BeforeFrame();
            stats.BeginFrame();
            race.BeginFrame(Corekit.CK.isGame);
            host.Step(Step);
            race.EndFrame(Corekit.CK.isGame);
            stats.EndFrame();
        }
        Console.CancelKeyPress -= onCancel;
        wall.Stop();

        var summary = new RunSummary(
            RunStats.LevelsWon,
            RunStats.CurrentLevel,
            SceneManager.ActiveScene.BuildIndex,
            host.Frames,
            host.SimulatedSeconds,
            wall.Elapsed.TotalSeconds,
            stats.MeanMicroseconds,
            stats.WorstMicroseconds,
            stats.AllocBytesPerFrame)
        {
            RaceFrames = race.Frames,
            RaceMeanUsPerFrame = race.MeanMicroseconds,
            RaceWorstUsPerFrame = race.WorstMicroseconds,
            RaceAllocBytesPerFrame = race.AllocBytesPerFrame,
        };
        Console.Out.WriteLine(summary.ToJsonLine());
        Console.Out.Flush();
        return 0;
    }

    private static bool ShouldStop(BootPlan plan, EngineHost host)
    {
        if (App.QuitRequested)
            return true;
        if (plan.Args.Frames is { } frames && host.Frames >= frames)
            return true;
        if (plan.Args.Levels is { } levels && RunStats.LevelsWon >= levels)
            return true;
        return false;
    }
}
