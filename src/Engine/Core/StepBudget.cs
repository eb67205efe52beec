using System.Diagnostics;

namespace Engine;

/// <summary>
/// Time for a run of steps of about the same cost inside one frame: another step is taken while one more as long
/// as the last still fits in the budget. A budget of zero fits nothing beyond the steps the caller always takes.
/// </summary>
public struct StepBudget
{
    private readonly long _budget;
    private long _start, _stepStart, _last;

    /// <summary>A budget of <paramref name="budgetTicks"/> (stopwatch ticks) counted from <paramref name="start"/>.</summary>
    public StepBudget(long budgetTicks, long start)
    {
        _budget = budgetTicks;
        _start = _stepStart = start;
        _last = 0;
    }

    public static long Ticks(TimeSpan budget) => (long)(budget.TotalSeconds * Stopwatch.Frequency);

    /// <summary>One more step like the last fits in what is left.</summary>
    public readonly bool AnotherFits => _budget > 0 && _stepStart - _start + _last < _budget;

    /// <summary>A step starts now (time since the last one ended is not counted as its cost).</summary>
    public void BeginStep() => _stepStart = Stopwatch.GetTimestamp();

    /// <summary>The step that began at the last mark ended now.</summary>
    public void StepDone()
    {
        long now = Stopwatch.GetTimestamp();
        _last = now - _stepStart;
        _stepStart = now;
    }

    /// <summary>A new frame: the whole budget again.</summary>
    public void Restart() => _start = _stepStart = Stopwatch.GetTimestamp();
}
