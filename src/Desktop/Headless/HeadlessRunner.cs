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
        Console.Out.WriteLine(Execute(plan).ToJsonLine());
        Console.Out.Flush();
        return 0;
    }

    /// <summary>Runs the plan to its end and returns the summary.</summary>
    internal static RunSummary Execute(BootPlan plan)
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
        int collections = GC.CollectionCount(0);
        var race = new RaceFrameStats();
        var bot = plan.MakeBot();
        try
        {
            while (!interrupted && !plan.Killed() && !ShouldStop(plan, host))
            {
                bot?.BeforeFrame();
                float step = plan.Replay?.BeforeFrame(host.Frames, Step) ?? Step;
                stats.BeginFrame();
                race.BeginFrame(Corekit.CK.isGame);
                host.Step(step);
                race.EndFrame(Corekit.CK.isGame);
                stats.EndFrame();
            }
        }
        finally
        {
            // A run that fails still leaves a replay that ends where it stopped.
            plan.Replay?.Finish(host.Frames);
        }
        Console.CancelKeyPress -= onCancel;
        wall.Stop();

        return RunSummary.Of(host, wall.Elapsed.TotalSeconds, stats, race, GC.CollectionCount(0) - collections);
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
