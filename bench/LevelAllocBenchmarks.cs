using System.Diagnostics.Tracing;
using Corekit;
using Engine;

namespace Bench;

/// <summary>
/// How to read it: the README's run played in process (autoplay, seed 1, PERFLEVEL_LEVELS levels, 20 by default),
/// and for the levels from PERFLEVEL_FROM (6 by default; by then every once-per-process cost is behind us) the bytes
/// the game thread allocates per level, split by where they fell. A level here runs from the previous level's win
/// panel to its own win, so each one counts one panel, one load, one menu and one race. The scene rows are the
/// stages of the staged game-scene build as the scene manager names them ("switch off" and "unload" are the old
/// scene's teardown, "wake" is where every new component's OnCreate runs); a stage is named by the step it ends, so
/// what a level builds after the last road stage falls in "interface and shell" once every scenery piece is baked.
/// The frame rows hold what the frames allocated outside those stages. The type list comes from the runtime's
/// allocation-tick events: a sample about every 100 KB on the game thread, so small types may be missed and
/// each figure is good to roughly one sample. The last line is the whole-run figure computed the way the
/// headless summary's allocBytesPerFrame is (game thread, frame 60 to the end), over this in-process run.
/// PERFLEVEL_HOOKS=1 also splits the component hooks by frame kind (slower: it walks the profile every frame);
/// PERFLEVEL_EACH=1 prints each level's own total as it is won, to see the pools fill over the first levels.
/// </summary>
public sealed class LevelAllocBenchmarks : IBenchmark
{
    public string Name => "perf-level-alloc";

    private const string StagePrefix = "scene ";

    // as the headless summary: the first frames are warm-up
    private const int FrameWarmup = 60;

    private enum Kind { Load, Menu, Race, Panel }

    private static readonly string[] _kindNames = { "rest of load frames", "menu frames", "race frames", "end-panel frames" };

    public void Run(BenchReport report)
    {
        int levels = PerfRaceRun.EnvInt("PERFLEVEL_LEVELS", 20);
        int from = Math.Min(PerfRaceRun.EnvInt("PERFLEVEL_FROM", 6), levels);
        using var sampler = new TickSampler();
        using var run = new PerfRaceRun();
        FrameProfile.Clear();
        FrameProfile.Enabled = true;
        var byKind = Environment.GetEnvironmentVariable("PERFLEVEL_HOOKS") == "1" ? new HooksByKind() : null;

        // each stage's bytes when last looked at, and what it took inside the measured levels
        var stageMarks = new Dictionary<FrameProfile.Entry, long>();
        var stageTotals = new Dictionary<FrameProfile.Entry, long>();
        var stageOrder = new List<FrameProfile.Entry>();
        var kindBytes = new long[_kindNames.Length];
        var kindFrames = new long[_kindNames.Length];
        long steadyBytes = 0, steadyFrames = 0;
        bool measuring = false;
        DateTime windowStart = default;
        var hookMarks = new Dictionary<FrameProfile.Entry, long>();
        bool each = Environment.GetEnvironmentVariable("PERFLEVEL_EACH") == "1";
        long levelBytes = 0;
        int levelWon = from - 1;

        while (run.LevelsWon < levels && run.Frames < levels * 6000)
        {
            if (!measuring && run.LevelsWon >= from - 1)
            {
                measuring = true;
                windowStart = DateTime.UtcNow;
                foreach (var e in FrameProfile.Entries) stageMarks[e] = e.Bytes;
                hookMarks = new Dictionary<FrameProfile.Entry, long>(stageMarks);
                byKind?.Mark();
            }
            bool building = SceneManager.IsBuilding;
            int loads = run.SceneLoads;
            var (_, bytes) = run.Frame();
            if (run.Frames > FrameWarmup)
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
            if (!measuring) continue;
            var kind = building || SceneManager.IsBuilding || run.SceneLoads != loads ? Kind.Load
                : CK.isGame ? Kind.Race
                : Values.levelCompleted is null ? Kind.Menu : Kind.Panel;

            // what the load stages of this frame took, out of the frame's bytes (looked up in load frames
            // only: walking the entries allocates)
            long inStages = 0;
            if (kind == Kind.Load)
            {
                foreach (var e in FrameProfile.Entries)
                {
                    if (!e.Name.StartsWith(StagePrefix, StringComparison.Ordinal)) continue;
                    long took = e.Bytes - stageMarks.GetValueOrDefault(e);
                    stageMarks[e] = e.Bytes;
                    if (took == 0) continue;
                    if (!stageTotals.ContainsKey(e)) stageOrder.Add(e);
                    stageTotals[e] = stageTotals.GetValueOrDefault(e) + took;
                    inStages += took;
                }
            }
            byKind?.Take((int)kind);
            kindBytes[(int)kind] += bytes - inStages;
            kindFrames[(int)kind]++;
            levelBytes += bytes;
            if (each && run.LevelsWon != levelWon)
            {
                levelWon = run.LevelsWon;
                Console.WriteLine($"  level {levelWon,3} {levelBytes / 1024.0,9:F1} KiB");
                levelBytes = 0;
            }
        }
        var windowEnd = DateTime.UtcNow;
        FrameProfile.Enabled = false;

        int measured = run.LevelsWon - (from - 1);
        Console.WriteLine($"levels won {run.LevelsWon}, frames {run.Frames}, errors {run.Errors}, warnings {run.Warnings}; per level over levels {from}-{run.LevelsWon} ({measured})");
        if (measured <= 0) return;
        long total = 0;
        Console.WriteLine("game thread, per level:                 KiB    frames");
        foreach (var e in stageOrder)
        {
            Row(e.Name, stageTotals[e], measured, null);
            total += stageTotals[e];
        }
        for (int k = 0; k < _kindNames.Length; k++)
        {
            Row(_kindNames[k], kindBytes[k], measured, kindFrames[k]);
            total += kindBytes[k];
        }
        Row("all", total, measured, kindFrames.Sum());
        Console.WriteLine($"race frames alone: {(kindFrames[(int)Kind.Race] == 0 ? 0 : (double)kindBytes[(int)Kind.Race] / kindFrames[(int)Kind.Race]):F1} B/frame");

        // the scripts' own hooks (update, delayed calls, tasks), wherever they ran
        Console.WriteLine("top component hooks, per level (inside the rows above):");
        foreach (var (name, b) in FrameProfile.Entries.Where(IsHook)
            .Select(e => (e.Name, Bytes: e.Bytes - hookMarks.GetValueOrDefault(e)))
            .Where(x => x.Bytes > 0).OrderByDescending(x => x.Bytes).Take(10))
            Console.WriteLine($"  {b / 1024.0 / measured,9:F1} KiB  {name}");
        byKind?.Print(measured);
        if (byKind != null) Console.WriteLine("(with PERFLEVEL_HOOKS the bench's own walks of the profile show among the types below)");
        sampler.PrintTop(windowStart, windowEnd, measured);
        double perFrame = steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames;
        Console.WriteLine($"whole run as the headless summary counts it: allocBytesPerFrame {perFrame:F1} over {steadyFrames} frames");
    }

    private static bool IsHook(FrameProfile.Entry e) =>
        !e.Name.StartsWith(StagePrefix, StringComparison.Ordinal) && !e.Name.StartsWith("phase ", StringComparison.Ordinal);

    /// <summary>Each hook's bytes, frame by frame, added to the kind of the frame they fell in.</summary>
    private sealed class HooksByKind
    {
        private readonly Dictionary<FrameProfile.Entry, long> _marks = new();
        private readonly Dictionary<(int Kind, string Hook), long> _bytes = new();

        public void Mark()
        {
            foreach (var e in FrameProfile.Entries) _marks[e] = e.Bytes;
        }

        public void Take(int kind)
        {
            foreach (var e in FrameProfile.Entries)
            {
                if (!IsHook(e)) continue;
                long took = e.Bytes - _marks.GetValueOrDefault(e);
                if (took == 0) continue;
                _marks[e] = e.Bytes;
                _bytes[(kind, e.Name)] = _bytes.GetValueOrDefault((kind, e.Name)) + took;
            }
        }

        public void Print(int levels)
        {
            for (int k = 0; k < _kindNames.Length; k++)
            {
                Console.WriteLine($"hooks in {_kindNames[k]}, per level:");
                foreach (var ((_, hook), b) in _bytes.Where(kv => kv.Key.Kind == k).OrderByDescending(kv => kv.Value).Take(8))
                    Console.WriteLine($"  {b / 1024.0 / levels,9:F1} KiB  {hook}");
            }
        }
    }

    private static void Row(string name, long bytes, int levels, long? frames) =>
        Console.WriteLine($"  {name,-32} {bytes / 1024.0 / levels,9:F1} {(frames is { } f ? (f / (double)levels).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) : ""),9}");

    /// <summary>The runtime's allocation ticks (one per ~100 KB allocated) that fell on the game thread.</summary>
    private sealed class TickSampler : EventListener
    {
        private readonly string? _gameThread = ThreadId();
        private readonly List<(DateTime At, string Type, long Bytes)> _ticks = new();

        // On Linux the link names this thread as "pid/task/tid"; elsewhere every thread's ticks count.
        private static string? ThreadId()
        {
            try
            {
                return new FileInfo("/proc/thread-self").LinkTarget is { } t ? t[(t.LastIndexOf('/') + 1)..] : null;
            }
            catch (IOException)
            {
                return null;
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload == null || e.PayloadNames == null) return;
            if (_gameThread != null && e.OSThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture) != _gameThread) return;
            int type = e.PayloadNames.IndexOf("TypeName"), size = e.PayloadNames.IndexOf("AllocationAmount64");
            if (type < 0 || size < 0) return;
            long bytes = Convert.ToInt64(e.Payload[size], System.Globalization.CultureInfo.InvariantCulture);
            lock (_ticks) _ticks.Add((e.TimeStamp.ToUniversalTime(), e.Payload[type] as string ?? "?", bytes));
        }

        public void PrintTop(DateTime start, DateTime end, int levels)
        {
            // the events reach the listener a little late
            Thread.Sleep(1500);
            var byType = new Dictionary<string, long>();
            int samples = 0;
            lock (_ticks)
                foreach (var (at, type, bytes) in _ticks)
                {
                    if (at < start || at > end) continue;
                    byType[type] = byType.GetValueOrDefault(type) + bytes;
                    samples++;
                }
            Console.WriteLine($"top types, per level (sampled: {samples} allocation ticks of about 100 KB{(_gameThread == null ? ", every thread" : ", game thread")}):");
            foreach (var (type, bytes) in byType.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  {bytes / 1024.0 / levels,9:F1} KiB  {type}");
        }
    }
}
