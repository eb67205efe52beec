/*
 * Boots the game, lets the bot win levels and times each engine step, keeping one set of totals
 * for all frames and one for race frames. Both benchmarks go through Play, and the soak differs in
 * its level count and in two heap readings. In each turn of the loop the bot acts first, then the
 * step is measured, then the bookkeeping runs outside the measured span. Each newly loaded game
 * screen resets the hold counters and records the live object count. The report is printed before
 * the engine is reset and the data folder deleted.
 */
using System.Diagnostics;
using Corekit;
using Engine;
using Game.Autoplay;
using Game.Scenes;
using Race;

namespace Bench;

/// <summary>
/// Whole levels played headless by the autoplay bot from the loading scene on, with a fixed 1/60 s step:
/// CPU time and allocations per frame, split into racing frames and the rest (loads, menus, panels).
/// </summary>
public sealed class RaceLevels : IBenchmark
{
    public string Name => "RaceLevels";

    public void Run(BenchReport report) => RaceRun.Play(levels: 20, seed: 1, soak: false);
}

/// <summary>The long run: every level won, no error, a steady heap and a steady number of live objects.</summary>
public sealed class RaceSoak : IBenchmark
{
    public string Name => "RaceSoak";

    public void Run(BenchReport report) => RaceRun.Play(levels: 200, seed: 1, soak: true);
}

internal static class RaceRun
{
    private const float Step = 1f / 60f;

    public static void Play(int levels, int seed, bool soak)
    {
        // A fresh GUID in the folder name keeps a run from picking up a save left by an earlier
        // one.
        string data = Path.Combine(Path.GetTempPath(), "mergetide-bench-" + Guid.NewGuid().ToString("N"));
        var log = new ListLogSink();
        var host = new EngineHost();
        host.Boot(() =>
        {
            App.PersistentDataPath = data;
            GameScenes.RegisterAll();
        }, GameScenes.Loading, seed);
        Log.AddSink(log);
        Input.FeedScreen(720, 1280);
        var bot = new AutoplayBot();

        long raceTicks = 0, raceWorst = 0, raceBytes = 0, allTicks = 0, allWorst = 0, allBytes = 0;
        int raceFrames = 0, frames = 0, longHolds = 0, computerRaces = 0;
        var holdFrames = new Dictionary<RoadScript, int>();
        var liveAfterLoad = new List<int>();
        long heapAt10 = 0, heapAtEnd = 0;
        Corekit.GameScript? seen = null;
        // Allows 90 simulated seconds per level, so 20 levels give 108,000 frames; a run that gets
        // stuck still ends and reports fewer wins.
        int maxFrames = levels * 60 * 90;

        while (RunStats.LevelsWon < levels && frames < maxFrames)
        {
            bot.BeforeFrame();
            bool racing = CK.isGame;
            // Counts this thread's allocations alone; work done on background threads does not
            // show in the figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Step);
            long dt = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            frames++;
            allTicks += dt; allBytes += bytes; allWorst = Math.Max(allWorst, dt);
            // The race must be on both before and after the step, so the frames in which it starts
            // or ends count only among all frames.
            if (racing && CK.isGame)
            {
                raceFrames++; raceTicks += dt; raceBytes += bytes; raceWorst = Math.Max(raceWorst, dt);
                foreach (var r in RoadScript.list)
                {
                    if (!r.isCOM) continue;
                    // Counts consecutive race frames in which a computer road is stopped under AI;
                    // one frame without that sets it back to 0. The test for exactly 600 (10 s at
                    // 60 steps a second) counts a long hold once, even if it lasts 1,200 frames.
                    int h = r.stop && r.AI ? holdFrames.GetValueOrDefault(r) + 1 : 0;
                    if (h == 600) longHolds++;
                    holdFrames[r] = h;
                }
            }
            var screen = Corekit.GameScript.scr;
            // True once per game screen: the instance must be new and the game ready, so live
            // objects are counted after the level is built.
            if (screen != null && !ReferenceEquals(screen, seen) && Game.GameScript.gameReady)
            {
                seen = screen;
                holdFrames.Clear();
                computerRaces += 3;
                liveAfterLoad.Add(EngineLoop.LiveObjectCount);
                // The last reading is at levels - 1 because the loop ends with the final win,
                // before another screen loads: for 200 levels, at 199.
                if (soak && (RunStats.LevelsWon == 10 || RunStats.LevelsWon == levels - 1))
                {
                    // The second collection frees what the finalizers released. All this happens
                    // after dt was taken, so it adds nothing to the frame times.
                    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                    long heap = GC.GetTotalMemory(true);
                    if (RunStats.LevelsWon == 10) heapAt10 = heap; else heapAtEnd = heap;
                }
            }
        }

        double us = 1e6 / Stopwatch.Frequency;
        int errors = log.Messages.Count(m => m.Severity == LogLevel.Error);
        Console.WriteLine($"levels won {RunStats.LevelsWon} of {levels} in {frames} frames ({frames * Step:F0} s simulated)");
        Console.WriteLine($"all frames:    mean {allTicks * us / frames,8:F1} µs  worst {allWorst * us,9:F1} µs  alloc {(double)allBytes / frames,9:F1} B/frame");
        Console.WriteLine($"racing frames: mean {raceTicks * us / Math.Max(1, raceFrames),8:F1} µs  worst {raceWorst * us,9:F1} µs  alloc {(double)raceBytes / Math.Max(1, raceFrames),9:F1} B/frame ({raceFrames} frames)");
        Console.WriteLine($"computer crowds held over 10 s: {longHolds} of {computerRaces} computer races; error lines: {errors}");
        // The first load is printed apart from the range, and two entries are needed because Min
        // and Max throw on an empty sequence.
        if (liveAfterLoad.Count > 1)
            Console.WriteLine($"live objects after each load: {liveAfterLoad.Skip(1).Min()}..{liveAfterLoad.Skip(1).Max()} (first {liveAfterLoad[0]})");
        if (soak)
            Console.WriteLine($"heap after full collection: level 10 {heapAt10 / 1024} KiB, level {levels - 1} {heapAtEnd / 1024} KiB ({(heapAtEnd - heapAt10) * 100.0 / Math.Max(1, heapAt10):F1} %)");
        foreach (var m in log.Messages.Where(m => m.Severity == LogLevel.Error).Take(5)) Console.WriteLine("error: " + m.Text);
        Log.RemoveSink(log);
        EngineLoop.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
