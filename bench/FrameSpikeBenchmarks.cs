using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Every frame of a played run over FRAMESPIKE_US (1000 µs by default): what it was (race or menu,
/// scene load), how many methods the JIT compiled in it and for how long, collections in it, and the
/// profile entries that took the most of it. FRAMESPIKE_LEVELS levels (20 by default).
/// </summary>
public sealed class FrameSpikeBenchmarks : IBenchmark
{
    public string Name => "perf-frame-spikes";

    public void Run(BenchReport report)
    {
        int levels = PerfRaceRun.EnvInt("FRAMESPIKE_LEVELS", 20);
        double limit = PerfRaceRun.EnvInt("FRAMESPIKE_US", 1000);
        using var run = new PerfRaceRun();
        FrameProfile.Clear();
        var before = new Dictionary<FrameProfile.Entry, long>();
        int spikes = 0;
        while (run.LevelsWon < levels && run.Frames < levels * 6000)
        {
            bool racing = Corekit.CK.isGame;
            int loads = run.SceneLoads;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            long jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
            before.Clear();
            foreach (var e in FrameProfile.Entries) before[e] = e.Ticks;
            FrameProfile.Enabled = true;
            var (us, bytes) = run.Frame();
            FrameProfile.Enabled = false;
            if (us < limit || run.Frames <= 60) continue;
            spikes++;
            long jitN = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - jitCount;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: false) - jitTime).TotalMilliseconds;
            var top = FrameProfile.Entries
                .Select(e => (e.Name, Us: (e.Ticks - before.GetValueOrDefault(e)) * 1e6 / Stopwatch.Frequency))
                .Where(x => x.Us > 100 && !x.Name.StartsWith("phase", StringComparison.Ordinal))
                .OrderByDescending(x => x.Us).Take(4)
                .Select(x => $"{x.Name} {x.Us:F0}");
            Console.WriteLine($"frame {run.Frames,6} level {RunStats.CurrentLevel,2} {(racing ? "race" : "menu")}{(run.SceneLoads != loads ? "+load" : "")} " +
                $"{us,8:F0} µs {bytes / 1024,6} KiB jit {jitN,3} ({jitMs:F1} ms) gc {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}: {string.Join(", ", top)}");
        }
        Console.WriteLine($"levels won {run.LevelsWon}, frames {run.Frames}, frames over {limit} µs: {spikes}");
    }
}
