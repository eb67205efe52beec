using System.Diagnostics;

namespace Desktop.Headless;

/// <summary>
/// Frame lengths counted in fixed bins, so a run of any length yields its median and 99th percentile
/// without keeping every frame or allocating while it runs: 0.1 µs bins up to 2 ms, 10 µs bins up to 102 ms,
/// and one bin for anything longer (reported as the longest frame seen).
/// </summary>
public sealed class FrameTimeHistogram
{
    private const double FineUs = 0.1, FineLimitUs = 2000, CoarseUs = 10, CoarseLimitUs = 102_000;
    private const int FineBins = (int)(FineLimitUs / FineUs);
    private const int CoarseBins = (int)((CoarseLimitUs - FineLimitUs) / CoarseUs);

    private readonly int[] _bins = new int[FineBins + CoarseBins + 1];
    private double _longestUs;

    public long Count { get; private set; }

    public void Add(long ticks) => AddMicroseconds(ticks * 1e6 / Stopwatch.Frequency);

    public void AddMicroseconds(double us)
    {
        if (!(us >= 0)) us = 0;
        int bin = us < FineLimitUs ? (int)(us / FineUs)
            : us < CoarseLimitUs ? FineBins + (int)((us - FineLimitUs) / CoarseUs)
            : FineBins + CoarseBins;
        _bins[Math.Min(bin, _bins.Length - 1)]++;
        if (us > _longestUs) _longestUs = us;
        Count++;
    }

    /// <summary>The frame length that <paramref name="fraction"/> of frames do not exceed (nearest rank), in µs; 0 without frames.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count));
        long seen = 0;
        for (int b = 0; b < _bins.Length; b++)
        {
            seen += _bins[b];
            if (seen < rank) continue;
            // The middle of the bin, never past the longest frame seen.
            double mid = b < FineBins ? (b + 0.5) * FineUs
                : b < FineBins + CoarseBins ? FineLimitUs + (b - FineBins + 0.5) * CoarseUs
                : _longestUs;
            return Math.Min(mid, _longestUs);
        }
        return _longestUs;
    }
}
