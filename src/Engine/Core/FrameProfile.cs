using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opt-in cost attribution for benches: time and bytes per frame phase and per component type and hook.
/// Off by default; when off the loop pays one flag test per hook call.
/// </summary>
public static class FrameProfile
{
    public sealed class Entry
    {
        public Entry(string name) => Name = name;
        public string Name { get; }
        public long Ticks { get; internal set; }
        public long Bytes { get; internal set; }
        public long Calls { get; internal set; }
        public long WorstTicks { get; internal set; }
        public double Microseconds => Ticks * 1e6 / Stopwatch.Frequency;
        public double WorstMicroseconds => WorstTicks * 1e6 / Stopwatch.Frequency;
    }

    /// <summary>The switch and the measurements of one engine context.</summary>
    internal sealed class Book
    {
        public bool Enabled;
        public readonly Dictionary<(Type, int), Entry> ByType = new();
        public readonly Dictionary<string, Entry> ByName = new();
        public readonly Dictionary<(Type, string), Entry> ByHook = new();
        public readonly Dictionary<string, Entry> ByStage = new();
    }

    private static Book B => EngineContext.Current.Profile;

    public static bool Enabled
    {
        get => EngineContext.Current.Profile.Enabled;
        set => EngineContext.Current.Profile.Enabled = value;
    }

    public static IEnumerable<Entry> Entries
    {
        get
        {
            var b = B;
            return b.ByName.Values.Concat(b.ByType.Values).Concat(b.ByHook.Values).Concat(b.ByStage.Values);
        }
    }

    public static void Clear()
    {
        var b = B;
        b.ByType.Clear();
        b.ByName.Clear();
        b.ByHook.Clear();
        b.ByStage.Clear();
    }

    internal readonly struct Mark
    {
        public readonly long Ticks;
        public readonly long Bytes;
        private Mark(long t, long b) { Ticks = t; Bytes = b; }
        public static Mark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
    }

    internal static readonly string[] HookNames = { "update", "physics", "late", "task", "call" };

    internal static void AddType(Type type, int hook, Mark start)
    {
        var byType = B.ByType;
        if (!byType.TryGetValue((type, hook), out var e))
            byType[(type, hook)] = e = new Entry(type.Name + "." + HookNames[hook]);
        Add(e, start);
    }

    internal static void AddType(Type type, string hook, Mark start)
    {
        var byHook = B.ByHook;
        if (!byHook.TryGetValue((type, hook), out var e))
            byHook[(type, hook)] = e = new Entry(type.Name + "." + hook);
        Add(e, start);
    }

    internal static void AddPhase(string phase, Mark start)
    {
        var byName = B.ByName;
        if (!byName.TryGetValue(phase, out var e))
            byName[phase] = e = new Entry("phase " + phase);
        Add(e, start);
    }

    /// <summary>A stage of a scene load (the old scene's unload, each build stage, the wake of the new scene).</summary>
    internal static void AddStage(string stage, Mark start)
    {
        var byStage = B.ByStage;
        if (!byStage.TryGetValue(stage, out var e))
            byStage[stage] = e = new Entry("scene " + stage);
        Add(e, start);
    }

    /// <summary>Adds <paramref name="n"/> to a counter shown as calls (pairs tested, events sent...).</summary>
    internal static void Count(string name, long n)
    {
        var byName = B.ByName;
        if (!byName.TryGetValue(name, out var e))
            byName[name] = e = new Entry("count " + name);
        e.Calls += n;
    }

    private static void Add(Entry e, Mark start)
    {
        var end = Mark.Now();
        long dt = end.Ticks - start.Ticks;
        e.Ticks += dt;
        e.Bytes += end.Bytes - start.Bytes;
        e.Calls++;
        if (dt > e.WorstTicks) e.WorstTicks = dt;
    }
}
