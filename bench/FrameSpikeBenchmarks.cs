using Corekit;
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Every frame of a played run over FRAMESPIKE_US (1000 µs by default): what it was (race or menu,
/// scene load), how many methods the JIT compiled in it and for how long, collections in it, and the
/// profile entries that took the most of it. FRAMESPIKE_LEVELS levels (20 by default). FRAMESPIKE_ALLOC=1 also
/// samples what the run allocates (about one sample per 100 KB) and prints the types that took the most
/// (from level FRAMESPIKE_ALLOC_FROM on, if given).
/// </summary>
public sealed class FrameSpikeBenchmarks : IBenchmark
{
    public string Name => "perf-frame-spikes";

    public void Run(BenchReport report)
    {
        int levels = PerfRaceRun.EnvInt("FRAMESPIKE_LEVELS", 20);
        double limit = PerfRaceRun.EnvInt("FRAMESPIKE_US", 1000);
        using var run = new PerfRaceRun();
        using var sampler = Environment.GetEnvironmentVariable("FRAMESPIKE_ALLOC") != null ? new AllocationSampler() : null;
        using var jit = Environment.GetEnvironmentVariable("FRAMESPIKE_JIT") != null ? new JitWatcher() : null;
        FrameProfile.Clear();
        var before = new Dictionary<FrameProfile.Entry, long>();
        int spikes = 0;
        while (run.LevelsWon < levels && run.Frames < levels * 6000)
        {
            bool racing = Corekit.CK.isGame;
            int loads = run.SceneLoads;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            long jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            before.Clear();
            foreach (var e in FrameProfile.Entries) before[e] = e.Ticks;
            FrameProfile.Enabled = true;
            var (us, bytes) = run.Frame();
            FrameProfile.Enabled = false;
            if (us < limit || run.Frames <= 60) continue;
            spikes++;
            // compilation on the game's own thread: what the frame waited for
            long jitN = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitCount;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
            var top = FrameProfile.Entries
                .Select(e => (e.Name, Us: (e.Ticks - before.GetValueOrDefault(e)) * 1e6 / Stopwatch.Frequency))
                .Where(x => x.Us > 100 && !x.Name.StartsWith("phase", StringComparison.Ordinal))
                .OrderByDescending(x => x.Us).Take(4)
                .Select(x => $"{x.Name} {x.Us:F0}");
            Console.WriteLine($"frame {run.Frames,6} level {RunStats.CurrentLevel,2} {(racing ? "race" : "menu")}{(run.SceneLoads != loads ? "+load" : "")} " +
                $"{us,8:F0} µs {bytes / 1024,6} KiB jit {jitN,3} ({jitMs:F1} ms) gc {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}: {string.Join(", ", top)}");
        }
        Console.WriteLine($"levels won {run.LevelsWon}, frames {run.Frames}, frames over {limit} µs: {spikes}");
        sampler?.Print();
        jit?.Print();
    }
}

/// <summary>Methods whose compilation took over a millisecond, with their thread and tier (FRAMESPIKE_JIT=1).</summary>
internal sealed class JitWatcher : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<long, DateTime> _started = new();
    private readonly List<string> _slow = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // JIT keyword, verbose: jitting started and method load with names.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.Payload == null || e.PayloadNames == null) return;
        if (e.EventName == "MethodJittingStarted_V1")
        {
            lock (_started) _started[e.OSThreadId] = e.TimeStamp;
        }
        else if (e.EventName != null && e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal))
        {
            DateTime t0;
            lock (_started) if (!_started.Remove(e.OSThreadId, out t0)) return;
            double ms = (e.TimeStamp - t0).TotalMilliseconds;
            if (ms < 1) return;
            string Get(string n) => e.PayloadNames.IndexOf(n) is int i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
            lock (_slow) _slow.Add($"  {ms,6:F1} ms thread {e.OSThreadId} tier {Get("OptimizationTier")} {Get("MethodNamespace")}::{Get("MethodName")}");
        }
    }

    public void Print()
    {
        lock (_slow) foreach (var line in _slow) Console.WriteLine(line);
    }
}

/// <summary>The runtime's allocation samples (one per ~100 KB allocated), summed by type.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, long> _bytesByType = new();

    // Samples from this level on only (FRAMESPIKE_ALLOC_FROM), to leave out what is built once.
    private static readonly int _from = PerfRaceRun.EnvInt("FRAMESPIKE_ALLOC_FROM", 0);

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // GC keyword at verbose level carries the allocation tick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName"), sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0 || sizeAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long bytes = Convert.ToInt64(e.Payload[sizeAt], System.Globalization.CultureInfo.InvariantCulture);
        if (RunStats.CurrentLevel < _from) return;
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + bytes;
    }

    public void Print()
    {
        lock (_bytesByType)
            foreach (var (type, bytes) in _bytesByType.OrderByDescending(kv => kv.Value).Take(30))
                Console.WriteLine($"  {bytes / 1024,10} KiB  {type}");
    }
}
