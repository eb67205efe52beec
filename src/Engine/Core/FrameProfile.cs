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

    private static readonly Dictionary<(Type, int), Entry> ByType = new();
    private static readonly Dictionary<string, Entry> ByName = new();

    public static bool Enabled { get; set; }

    public static IEnumerable<Entry> Entries => ByName.Values.Concat(ByType.Values).Concat(ByHook.Values);

    public static void Clear()
    {
        ByType.Clear();
        ByName.Clear();
        ByHook.Clear();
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
        if (!ByType.TryGetValue((type, hook), out var e))
            ByType[(type, hook)] = e = new Entry(type.Name + "." + HookNames[hook]);
        Add(e, start);
    }

    private static readonly Dictionary<(Type, string), Entry> ByHook = new();

    internal static void AddType(Type type, string hook, Mark start)
    {
        if (!ByHook.TryGetValue((type, hook), out var e))
            ByHook[(type, hook)] = e = new Entry(type.Name + "." + hook);
        Add(e, start);
    }

    internal static void AddPhase(string phase, Mark start)
    {
        if (!ByName.TryGetValue(phase, out var e))
            ByName[phase] = e = new Entry("phase " + phase);
        Add(e, start);
    }

    /// <summary>Adds <paramref name="n"/> to a counter shown as calls (pairs tested, events sent...).</summary>
    internal static void Count(string name, long n)
    {
        if (!ByName.TryGetValue(name, out var e))
            ByName[name] = e = new Entry("count " + name);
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
