using Corekit;
using System.Diagnostics;
using Engine;
using Game.Autoplay;
using Game.Scenes;

namespace Bench;

/// <summary>
/// The real game played by the autoplay bot, frame by frame: cost of race frames against scene loads,
/// the worst frames and what they were doing, and (PERFRACE_PROFILE=race or menu) time and bytes per phase and component;
/// PERFRACE_PROFILE=alloc names the hooks behind every race frame that allocates.
/// PERFRACE_LEVELS sets how many levels to win (5 by default); PERFRACE_PER_LEVEL=1 prints each level's race frames.
/// </summary>
public sealed class PerfRaceBenchmarks : IBenchmark
{
    public string Name => "perf-race-frames";

    public void Run(BenchReport report)
    {
        int levels = PerfRaceRun.EnvInt("PERFRACE_LEVELS", 5);
        string? profile = Environment.GetEnvironmentVariable("PERFRACE_PROFILE");
        using var run = new PerfRaceRun();
        var race = new PerfFrameFigures();
        var other = new PerfFrameFigures();
        var worst = new List<(double Us, int Frame, string What)>();
        FrameProfile.Clear();
        bool perLevel = Environment.GetEnvironmentVariable("PERFRACE_PER_LEVEL") != null;
        var level = new PerfFrameFigures();
        int levelWon = 0;
        while (run.LevelsWon < levels && run.Frames < levels * 6000)
        {
            bool racing = Corekit.CK.isGame;
            int loadsBefore = run.SceneLoads;
            FrameProfile.Enabled = run.LevelsWon > 0 && (profile == "race" || profile == "alloc" ? racing : profile == "menu" && !racing);
            if (profile == "alloc") SnapshotBytes();
            var (us, bytes) = run.Frame();
            FrameProfile.Enabled = false;
            bool loaded = run.SceneLoads != loadsBefore;
            // which hooks allocated in a race frame, once every entry exists (from the third level on)
            if (profile == "alloc" && racing && !loaded && bytes > 0 && run.LevelsWon >= 2) PrintAllocators(run.Frames, bytes);
            // The first level pays the JIT; figures start with the second.
            if (run.LevelsWon == 0) continue;
            (racing && !loaded ? race : other).Add(us, bytes);
            if (racing && !loaded) level.Add(us, bytes);
            if (run.LevelsWon != levelWon)
            {
                // warm-up shows level by level: the first levels run partly unoptimised code
                if (perLevel) level.Print($"  level {run.LevelsWon}");
                level = new PerfFrameFigures();
                levelWon = run.LevelsWon;
            }
            worst.Add((us, run.Frames, $"{(racing ? "race" : "menu")}{(loaded ? " +scene load" : "")} level {RunStats.CurrentLevel}"));
            if (worst.Count > 64)
            {
                worst.Sort((a, b) => b.Us.CompareTo(a.Us));
                worst.RemoveRange(10, worst.Count - 10);
            }
        }
        Console.WriteLine($"levels won {run.LevelsWon}, frames {run.Frames}, errors {run.Errors}, warnings {run.Warnings}");
        race.Print("race frames");
        other.Print("menu and load frames");
        worst.Sort((a, b) => b.Us.CompareTo(a.Us));
        foreach (var w in worst.Take(10)) Console.WriteLine($"  worst {w.Us,10:F1} µs  frame {w.Frame,7}  {w.What}");
        if (profile != null) PrintProfile(profile == "race" ? race.Count : other.Count);
    }

    private readonly Dictionary<FrameProfile.Entry, long> _bytesBefore = new();

    private void SnapshotBytes()
    {
        foreach (var e in FrameProfile.Entries) _bytesBefore[e] = e.Bytes;
    }

    private void PrintAllocators(int frame, long bytes)
    {
        var who = FrameProfile.Entries.Where(e => e.Bytes > _bytesBefore.GetValueOrDefault(e))
            .Select(e => $"{e.Name} {e.Bytes - _bytesBefore.GetValueOrDefault(e)} B");
        Console.WriteLine($"  frame {frame} level {RunStats.CurrentLevel}: {bytes} B: {string.Join(", ", who)}");
    }

    private static void PrintProfile(long frames)
    {
        if (frames == 0) return;
        Console.WriteLine("per race frame:                                      µs     bytes   calls  worst µs");
        foreach (var e in FrameProfile.Entries.OrderByDescending(e => e.Ticks).Take(400))
            Console.WriteLine($"  {e.Name,-46} {e.Microseconds / frames,8:F2} {(double)e.Bytes / frames,9:F1} {(double)e.Calls / frames,7:F1} {e.WorstMicroseconds,9:F1}");
    }
}

/// <summary>
/// Two hundred levels in a row: every level won, no error, heap after a full collection at level 200
/// against level 10, and the live object count after every reload. PERFRACE_SOAK sets the level count.
/// </summary>
public sealed class RaceSoakBenchmarks : IBenchmark
{
    public string Name => "perf-race-soak";

    public void Run(BenchReport report)
    {
        int levels = PerfRaceRun.EnvInt("PERFRACE_SOAK", 200);
        using var run = new PerfRaceRun();
        var liveCounts = new SortedDictionary<int, int>();
        long heapAt10 = 0, heapAtEnd = 0;
        int counted = -1;
        Scene? lastScene = null;
        while (run.LevelsWon < levels && run.Frames < levels * 6000)
        {
            run.Frame();
            var scene = SceneManager.ActiveScene;
            if (!ReferenceEquals(scene, lastScene))
            {
                lastScene = scene;
                // Objects alive right after the game scene was built, keyed by count.
                if (SceneManager.ActiveScene.BuildIndex == GameScenes.Game)
                {
                    int live = EngineLoop.LiveObjectCount;
                    liveCounts[live] = liveCounts.GetValueOrDefault(live) + 1;
                }
            }
            if (run.LevelsWon != counted)
            {
                counted = run.LevelsWon;
                if (counted == 10) heapAt10 = PerfRaceRun.FullHeap();
                if (counted == levels) heapAtEnd = PerfRaceRun.FullHeap();
                if (counted % 25 == 0 && counted > 0)
                    Console.WriteLine($"  level {counted,4}: heap {PerfRaceRun.FullHeap() / 1024.0,9:F0} KiB, live objects {EngineLoop.LiveObjectCount}");
            }
        }
        Console.WriteLine($"levels won {run.LevelsWon} of {levels}, frames {run.Frames}, errors {run.Errors}, warnings {run.Warnings}");
        foreach (var line in run.ErrorLines.Take(5)) Console.WriteLine($"  error: {line}");
        Console.WriteLine($"heap after full collection: level 10 {heapAt10 / 1024.0:F0} KiB, level {levels} {heapAtEnd / 1024.0:F0} KiB ({(heapAt10 == 0 ? 0 : 100.0 * (heapAtEnd - heapAt10) / heapAt10):+0.0;-0.0} %)");
        Console.WriteLine("live objects after a game scene load: " + string.Join(", ", liveCounts.Select(kv => $"{kv.Key} ({kv.Value}x)")));
    }
}

/// <summary>The booted game with its autoplay bot, one measured frame at a time.</summary>
internal sealed class PerfRaceRun : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly AutoplayBot _bot = new();
    private readonly CountingSink _sink = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "mergetide-perfrace-" + Environment.ProcessId);

    public PerfRaceRun()
    {
        // as the game does behind its loading screen
        CodeWarmup.Start(typeof(Corekit.CK).Assembly).Wait();
        Game.Scenes.SceneryContent.BakePiecesInBackground().Wait();
        Game.Scenes.RaceContent.MakeMeshesInBackground().Wait();
        EngineHost.HoldCollections();
        Directory.CreateDirectory(_dataDir);
        Corekit.SaveStore.WriteInBackground();
        SceneManager.SceneLoaded += OnLoaded;
        _host.Boot(() =>
        {
            LaunchOptions.Headless = true;
            // PERFRACE_ROADS lays more roads side by side, as --roads does
            LaunchOptions.Roads = EnvInt("PERFRACE_ROADS", LaunchOptions.DefaultRoads);
            App.PersistentDataPath = _dataDir;
            GameScenes.RegisterAll();
        }, GameScenes.Loading, 1);
        Log.AddSink(_sink);
        Input.FeedScreen(720, 1280);
    }

    public int Frames { get; private set; }
    public int SceneLoads { get; private set; }
    public int LevelsWon => _bot.LevelsWon;
    public int Errors => _sink.Errors;
    public int Warnings => _sink.Warnings;
    public IReadOnlyList<string> ErrorLines => _sink.ErrorLines;

    private void OnLoaded(Scene s) => SceneLoads++;

    public (double Us, long Bytes) Frame()
    {
        _bot.BeforeFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _host.Step(1f / 60f);
        long dt = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames++;
        return (dt * 1e6 / Stopwatch.Frequency, bytes);
    }

    public static long FullHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    public static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    public void Dispose()
    {
        Corekit.SaveStore.WriteOnGameThread();
        Log.RemoveSink(_sink);
        EngineLoop.Reset();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class CountingSink : ILogSink
    {
        public int Errors;
        public int Warnings;
        public readonly List<string> ErrorLines = new();

        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                Errors++;
                if (ErrorLines.Count < 20) ErrorLines.Add(text);
            }
            else if (level == LogLevel.Warning) Warnings++;
        }
    }
}

/// <summary>Mean, worst and bytes over a set of frames.</summary>
internal sealed class PerfFrameFigures
{
    private double _totalUs;
    private double _worstUs;
    private long _bytes;
    private long _framesWithBytes;

    private readonly List<double> _all = new(1 << 16);

    public long Count { get; private set; }

    public void Add(double us, long b)
    {
        Count++;
        _all.Add(us);
        _totalUs += us;
        if (us > _worstUs) _worstUs = us;
        _bytes += b;
        if (b > 0) _framesWithBytes++;
    }

    public void Print(string label)
    {
        _all.Sort();
        double Pct(double p) => _all.Count == 0 ? 0 : _all[Math.Min(_all.Count - 1, (int)(p * _all.Count))];
        Console.WriteLine($"{label,-22} {Count,7} frames  mean {(Count == 0 ? 0 : _totalUs / Count),9:F1} µs  median {Pct(0.5),8:F1}  p90 {Pct(0.9),8:F1}  worst {_worstUs,10:F1} µs  alloc {(Count == 0 ? 0 : (double)_bytes / Count),9:F1} B/frame ({_framesWithBytes} frames allocate)");
    }
}

/// <summary>The pieces of a level build on the real game scene: navigation surfaces, road meshes, gate spawning.</summary>
public sealed class RaceBuildBenchmarks : IBenchmark
{
    public string Name => "perf-race-build";

    public void Run(BenchReport report)
    {
        using var run = new PerfRaceRun();
        while (!Game.GameScript.gameReady && run.Frames < 5000) run.Frame();
        for (int i = 0; i < 120; i++) run.Frame();
        // into the race, with the crowds running
        while (!Corekit.CK.isGame && run.Frames < 8000) run.Frame();
        for (int i = 0; i < 300; i++) run.Frame();
        var step = typeof(Physics).Assembly.GetType("Engine.PhysicsWorld")!.GetMethod("Step")!.CreateDelegate<Action<float>>();
        report.Measure("physics step, race running (warm, alone)", 2000, () => step(1f / 60f));
        report.Measure("navigation step, race running (warm, alone)", 2000, () => Navigation.Step(1f / 60f));
        var road = Race.RoadScript.list[0];
        var surface = road.navSurfaces[0];
        report.Measure("nav surfaces of all four roads (8 builds)", 10, () =>
        {
            foreach (var r in Race.RoadScript.list)
                foreach (var sf in r.navSurfaces)
                {
                    sf.RemoveData();
                    sf.BuildNavMesh();
                }
        }, warmup: 3);
        report.Measure("nav surface build, ground unchanged", 20, surface.BuildNavMesh, warmup: 3);
        var extruder = road.roadPath!.GetComponent<PathMeshExtruder>()!;
        report.Measure("road path + mesh rebuild (one road)", 20, () =>
        {
            road.roadPath.Rebuild();
            extruder.Rebuild();
        }, warmup: 3);
    }
}

/// <summary>
/// A fingerprint of the played game: a hash over every object's place and activity each frame, printed per
/// won level, and one over the race frames alone. Two builds that behave the same print the same lines
/// (PERFRACE_LEVELS levels, 3 by default); loading a level in more frames moves only the first hash.
/// </summary>
public sealed class RaceTraceBenchmarks : IBenchmark
{
    public string Name => "perf-race-trace";

    private readonly List<SceneObject> _roots = new();

    public void Run(BenchReport report)
    {
        int levels = PerfRaceRun.EnvInt("PERFRACE_LEVELS", 3);
        // reading every transform each frame settles them all; a stride leaves most frames alone
        int stride = PerfRaceRun.EnvInt("PERFRACE_TRACE_STRIDE", 1);
        using var run = new PerfRaceRun();
        ulong hash = 1469598103934665603UL;
        // The race alone (from the tap to the finish): unmoved by how many frames the level took to load.
        ulong race = hash;
        int raceFrames = 0;
        int won = 0;
        while (run.LevelsWon < levels && run.Frames < levels * 6000)
        {
            run.Frame();
            bool racing = CK.isGame;
            hash = Mix(hash, Physics.TriggerContactCount);
            if (racing) race = Mix(race, Physics.TriggerContactCount);
            if (run.Frames % stride == 0)
            {
                _roots.Clear();
                SceneManager.ActiveScene.GetRootObjects(_roots);
                foreach (var r in _roots)
                {
                    hash = Mix(hash, r.Transform);
                    if (racing) race = Mix(race, r.Transform);
                }
            }
            if (racing) raceFrames++;
            if (run.LevelsWon != won)
            {
                won = run.LevelsWon;
                Console.WriteLine($"level {won}: frame {run.Frames}, trace {hash:x16}, race {raceFrames} frames, race trace {race:x16}");
                race = 1469598103934665603UL;
                raceFrames = 0;
            }
        }
        Console.WriteLine($"errors {run.Errors}, warnings {run.Warnings}");
    }

    private static ulong Mix(ulong h, Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        h = Mix(h, BitConverter.SingleToInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToInt32Bits(p.Y));
        h = Mix(h, BitConverter.SingleToInt32Bits(p.Z));
        h = Mix(h, BitConverter.SingleToInt32Bits(q.X + q.Y * 3 + q.Z * 5 + q.W * 7));
        h = Mix(h, t.SceneObject.ActiveSelf ? 1 : 0);
        for (int i = 0; i < t.ChildCount; i++) h = Mix(h, t.GetChild(i));
        return h;
    }

    private static ulong Mix(ulong h, int v) => (h ^ (uint)v) * 1099511628211UL;
}
