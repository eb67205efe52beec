/*
 * Defines what a benchmark implements and the report it writes to. Measure warms the action up,
 * collects garbage, times each call and the whole loop, then stores and prints the result. The
 * action runs in warm-up too, so any state it changes has already moved on when timing begins.
 */
using System.Diagnostics;

namespace Bench;

public interface IBenchmark
{
    string Name { get; }
    void Run(BenchReport report);
}

/// <summary>Times an action over many iterations on this thread and counts the bytes it allocates.</summary>
public sealed class BenchReport
{
    public record Result(string Name, double MeanMicroseconds, double WorstMicroseconds, double BytesPerIteration);

    public List<Result> Results { get; } = new();

    public Result Measure(string name, int iterations, Action action, int warmup = -1)
    {
        if (warmup < 0) warmup = Math.Max(10, iterations / 10);
        // Run long enough for the tiered JIT to settle on optimised code before measuring.
        long warmStart = Stopwatch.GetTimestamp();
        // Both limits must be met: 2000 iterations give at least 200 warm-up calls, and more while
        // 800 ms have not passed.
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < 800; i++) action();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long worst = 0;
        // Counted per thread, so what the action allocates on other threads is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            long dt = Stopwatch.GetTimestamp() - t0;
            if (dt > worst) worst = dt;
        }
        long total = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both averages divide by iterations, which must therefore be above zero.
        var result = new Result(
            name,
            total * 1e6 / Stopwatch.Frequency / iterations,
            worst * 1e6 / Stopwatch.Frequency,
            (double)bytes / iterations);
        Results.Add(result);
        Console.WriteLine($"{name,-48} mean {result.MeanMicroseconds,10:F2} µs  worst {result.WorstMicroseconds,10:F2} µs  alloc {result.BytesPerIteration,8:F1} B/iter");
        return result;
    }
}
