using System.Numerics;

namespace Engine;

/// <summary>
/// The geometry of a path: piecewise cubic segments between control points, an arc-length table and samples.
/// Percents are fractions of the curve's length, so equal percent steps are equal distances.
/// Pure math, no scene; <see cref="SplinePath"/> wraps it as a component. Building the segments, the
/// arc-length table and the samples lives in SplineCurve.Build.cs.
/// </summary>
public sealed partial class SplineCurve
{
    // Table resolution: fine enough that chord and linear-in-parameter errors stay far below 0.1 %.
    private const int StepsPerSegment = 16;
    private const int CoarseStride = 4;
    private const float MergeDistanceSq = 1e-10f;

    // Five-point Gauss-Legendre nodes and weights on [0, 1].
    private static readonly double[] _gaussX =
        [0.04691007703066802, 0.23076534494715845, 0.5, 0.7692346550528415, 0.9530899229693319];
    private static readonly double[] _gaussW =
        [0.11846344252809454, 0.23931433524968324, 0.28444444444444444, 0.23931433524968324, 0.11846344252809454];

    private int _count;
    private Vector3[] _points = [];
    private Vector3[] _normals = [];
    private float[] _sizes = [];
    private Color[] _colors = [];
    private Vector3[] _inTangents = [];
    private Vector3[] _outTangents = [];

    // Per segment: C(u) = A + B u + C u^2 + D u^3, u in [0, 1].
    private Vector3[] _ca = [], _cb = [], _cc = [], _cd = [];
    private int _segments;

    private double[] _tableDist = [];
    private Vector3[] _tablePos = [];
    private int _tableCount;

    private PathSample[] _samples = [];
    private int _sampleCount;

    /// <summary>Kept control points (finite, consecutive duplicates merged).</summary>
    public int PointCount => _count;

    /// <summary>Points dropped by the last build because their position was not finite.</summary>
    public int DroppedPoints { get; private set; }

    public int SegmentCount => _segments;

    /// <summary>Total length in world units; 0 for fewer than two distinct points.</summary>
    public double Length { get; private set; }

    public ReadOnlySpan<PathSample> Samples => new(_samples, 0, _sampleCount);

    public SplineType Type { get; private set; }

    /// <summary>Builds the curve from control points, transformed by <paramref name="toWorld"/>.</summary>
    public void Build(ReadOnlySpan<PathPoint> points, in Matrix4x4 toWorld, SplineType type, int sampleRate, PathSampleMode mode)
    {
        Type = type;
        sampleRate = Math.Max(1, sampleRate);
        Ensure(ref _points, points.Length);
        Ensure(ref _normals, points.Length);
        Ensure(ref _sizes, points.Length);
        Ensure(ref _colors, points.Length);
        Ensure(ref _inTangents, points.Length);
        Ensure(ref _outTangents, points.Length);

        _count = 0;
        DroppedPoints = 0;
        foreach (ref readonly var p in points)
        {
            if (!IsFinite(p.Position) || !IsFinite(p.Tangent) || !IsFinite(p.Tangent2))
            {
                DroppedPoints++;
                continue;
            }
            var world = Vector3.Transform(p.Position, toWorld);
            if (_count > 0 && Vector3.DistanceSquared(world, _points[_count - 1]) < MergeDistanceSq)
                continue;
            var n = IsFinite(p.Normal) && p.Normal.LengthSquared() > 1e-12f ? p.Normal : Vector3.UnitY;
            _points[_count] = world;
            _normals[_count] = SafeNormalize(Vector3.TransformNormal(n, toWorld), Vector3.UnitY);
            _sizes[_count] = float.IsFinite(p.Size) ? p.Size : 1f;
            _colors[_count] = p.Color;
            _inTangents[_count] = Vector3.TransformNormal(p.Tangent, toWorld);
            _outTangents[_count] = Vector3.TransformNormal(p.OutTangent, toWorld);
            _count++;
        }

        _segments = Math.Max(0, _count - 1);
        BuildCoefficients();
        BuildTable();
        BuildSamples(sampleRate, mode);
    }

    /// <summary>The kept control point <paramref name="index"/> in world coordinates.</summary>
    public Vector3 GetPoint(int index) => _points[index];

    /// <summary>The path at a percent of its length (clamped to 0..1).</summary>
    public PathSample Evaluate(double percent)
    {
        var s = default(PathSample);
        Evaluate(percent, ref s);
        return s;
    }

    public void Evaluate(double percent, ref PathSample result)
    {
        percent = Clamp01(percent);
        FillSample(ParameterAtDistance(percent * Length), percent, ref result);
    }

    public Vector3 EvaluatePosition(double percent) => PositionAt(ParameterAtDistance(Clamp01(percent) * Length));

    /// <summary>World length between two percents (order does not matter).</summary>
    public double CalculateLength(double from = 0.0, double to = 1.0) => Math.Abs(Clamp01(to) - Clamp01(from)) * Length;

    /// <summary>
    /// Nearest point of the curve to <paramref name="point"/> between two percents (not just the nearest sample).
    /// Returns its percent and fills <paramref name="result"/>.
    /// </summary>
    public double Project(Vector3 point, ref PathSample result, double from = 0.0, double to = 1.0)
    {
        if (_count == 0)
        {
            result = PathSample.Identity;
            return 0.0;
        }
        if (_segments == 0)
        {
            FillSample(0.0, 0.0, ref result);
            return 0.0;
        }
        from = Clamp01(from);
        to = Clamp01(to);
        if (from > to) (from, to) = (to, from);
        double t0 = ParameterAtDistance(from * Length), t1 = ParameterAtDistance(to * Length);

        int j0 = Math.Clamp((int)Math.Floor(t0 * StepsPerSegment), 0, _tableCount - 1);
        int j1 = Math.Clamp((int)Math.Ceiling(t1 * StepsPerSegment), 0, _tableCount - 1);
        double bestT = t0;
        if (j1 > j0)
        {
            // Coarse chords first, then the fine table around the best one.
            int bestA = j0, bestB = j0;
            float best = float.MaxValue;
            for (int a = j0; a < j1; a += CoarseStride)
            {
                int b = Math.Min(a + CoarseStride, j1);
                float d = ChordDistanceSq(_tablePos[a], _tablePos[b], point, out _);
                if (d < best) { best = d; bestA = a; bestB = b; }
            }
            int lo = Math.Max(j0, bestA - CoarseStride), hi = Math.Min(j1, bestB + CoarseStride);
            best = float.MaxValue;
            for (int a = lo; a < hi; a++)
            {
                float d = ChordDistanceSq(_tablePos[a], _tablePos[a + 1], point, out float u);
                if (d < best) { best = d; bestT = (a + u) / (double)StepsPerSegment; }
            }
        }
        bestT = Math.Clamp(bestT, t0, t1);
        bestT = Refine(point, bestT, t0, t1);
        double percent = Length > 0 ? DistanceAtParameter(bestT) / Length : 0.0;
        FillSample(bestT, Clamp01(percent), ref result);
        return result.Percent;
    }

    // Newton steps on |C(t) - p|^2, kept near the table estimate. Near the minimum distances tie in single
    // precision, so the iterate whose offset from p is most nearly square to the curve wins.
    private double Refine(Vector3 p, double t, double t0, double t1)
    {
        const double Step = 1.0 / StepsPerSegment;
        double lo = Math.Max(t0, t - Step), hi = Math.Min(t1, t + Step);
        double start = t, best = t, bestSkew = double.MaxValue;
        float startD = Vector3.DistanceSquared(PositionAt(t), p);
        for (int i = 0; i < 6; i++)
        {
            Derivatives(t, out var pos, out var d1, out var d2);
            var diff = pos - p;
            double g = Vector3.Dot(diff, d1);
            double speed = d1.Length();
            double skew = speed > 1e-9 ? Math.Abs(g) / speed : 0.0;
            if (skew < bestSkew) { bestSkew = skew; best = t; }
            double h = Vector3.Dot(d1, d1) + Vector3.Dot(diff, d2);
            if (h <= 1e-12) break;
            double next = Math.Clamp(t - g / h, lo, hi);
            if (Math.Abs(next - t) < 1e-12) break;
            t = next;
        }
        // A step that ran off to a farther point (clamped at the window) loses to the table estimate.
        return Vector3.DistanceSquared(PositionAt(best), p) <= startD * (1f + 1e-5f) + 1e-10f ? best : start;
    }

    private static float ChordDistanceSq(Vector3 a, Vector3 b, Vector3 p, out float u)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        u = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * u, p);
    }

    /// <summary>Curve parameter (0..segments) at a distance from the start.</summary>
    internal double ParameterAtDistance(double distance)
    {
        if (_tableCount < 2) return 0.0;
        if (distance <= 0) return 0.0;
        if (distance >= Length) return _segments;
        int lo = 0, hi = _tableCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_tableDist[mid] <= distance) lo = mid; else hi = mid;
        }
        double span = _tableDist[hi] - _tableDist[lo];
        if (span <= 0) return (double)lo / StepsPerSegment;
        const double h = 1.0 / StepsPerSegment;
        double ta = lo * h, tb = hi * h;
        double t = ta + (distance - _tableDist[lo]) / span * h;
        // Newton on the exact arc length inside the step: speed varies along the parameter.
        for (int i = 0; i < 3; i++)
        {
            double err = _tableDist[lo] + ArcInStep(ta, t) - distance;
            Derivatives(t, out _, out var d1, out _);
            double speed = d1.Length();
            if (speed < 1e-9) break;
            double next = Math.Clamp(t - err / speed, ta, tb);
            if (Math.Abs(next - t) < 1e-12) break;
            t = next;
        }
        return t;
    }

    internal double DistanceAtParameter(double t)
    {
        if (_tableCount < 2) return 0.0;
        t = Math.Clamp(t, 0.0, _segments);
        int j = Math.Min((int)(t * StepsPerSegment), _tableCount - 2);
        return _tableDist[j] + ArcInStep((double)j / StepsPerSegment, t);
    }

    private int Segment(double t, out float u)
    {
        if (_segments == 0) { u = 0; return -1; }
        int s = Math.Clamp((int)t, 0, _segments - 1);
        u = (float)Math.Clamp(t - s, 0.0, 1.0);
        return s;
    }

    private Vector3 PositionAt(double t)
    {
        int s = Segment(t, out float u);
        if (s < 0) return _count > 0 ? _points[0] : Vector3.Zero;
        return _ca[s] + u * (_cb[s] + u * (_cc[s] + u * _cd[s]));
    }

    private void Derivatives(double t, out Vector3 pos, out Vector3 d1, out Vector3 d2)
    {
        int s = Segment(t, out float u);
        if (s < 0)
        {
            pos = _count > 0 ? _points[0] : Vector3.Zero;
            d1 = d2 = Vector3.Zero;
            return;
        }
        pos = _ca[s] + u * (_cb[s] + u * (_cc[s] + u * _cd[s]));
        d1 = _cb[s] + u * (2f * _cc[s] + 3f * u * _cd[s]);
        d2 = 2f * _cc[s] + 6f * u * _cd[s];
    }

    private void FillSample(double t, double percent, ref PathSample r)
    {
        if (_count == 0)
        {
            r = PathSample.Identity;
            return;
        }
        int s = Segment(t, out float u);
        Vector3 pos, forward, normal;
        float size;
        Color color;
        if (s < 0)
        {
            pos = _points[0];
            forward = Vector3.UnitZ;
            normal = _normals[0];
            size = _sizes[0];
            color = _colors[0];
        }
        else
        {
            Derivatives(t, out pos, out var d1, out _);
            forward = d1.LengthSquared() > 1e-12f ? Vector3.Normalize(d1) : FallbackForward(t, s);
            normal = Vector3.Lerp(_normals[s], _normals[s + 1], u);
            size = _sizes[s] + (_sizes[s + 1] - _sizes[s]) * u;
            color = Color.Lerp(_colors[s], _colors[s + 1], u);
        }
        var right = Vector3.Cross(normal, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            // Path runs along its own normal: borrow a horizontal right.
            right = Vector3.Cross(Vector3.UnitZ, forward);
            if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        }
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        r.Position = pos;
        r.Forward = forward;
        r.Right = right;
        r.Up = up;
        r.Rotation = MathUtil.LookRotation(forward, up);
        r.Size = size;
        r.Color = color;
        r.Percent = percent;
    }

    // Zero derivative (a cusp or a Bezier handle of length 0): look at the neighbourhood instead.
    private Vector3 FallbackForward(double t, int s)
    {
        const double e = 1e-3;
        var dir = PositionAt(Math.Min(t + e, _segments)) - PositionAt(Math.Max(t - e, 0));
        if (dir.LengthSquared() > 1e-14f) return Vector3.Normalize(dir);
        dir = _points[s + 1] - _points[s];
        return dir.LengthSquared() > 1e-14f ? Vector3.Normalize(dir) : Vector3.UnitZ;
    }

    // Capacities are powers of two, so the curves of the next scene, whose lengths differ a little, reuse these.
    // An outgrown array is left to the collector: a caller may still hold a span over it.
    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            array = SpareArrays<T>.Rent((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, array.Length * 2)));
    }

    private static void Release<T>(ref T[] array)
    {
        SpareArrays<T>.Return(array);
        array = [];
    }

    /// <summary>Gives the arrays back for other curves; the curve is empty until it is built again.</summary>
    public void Release()
    {
        Release(ref _points);
        Release(ref _normals);
        Release(ref _sizes);
        Release(ref _colors);
        Release(ref _inTangents);
        Release(ref _outTangents);
        Release(ref _ca);
        Release(ref _cb);
        Release(ref _cc);
        Release(ref _cd);
        Release(ref _tableDist);
        Release(ref _tablePos);
        Release(ref _samples);
        _count = _segments = _tableCount = _sampleCount = 0;
        Length = 0;
    }

    internal static double Clamp01(double v) => double.IsNaN(v) ? 0.0 : Math.Clamp(v, 0.0, 1.0);

    // settings below their floor are raised to it, with a note saying which and from what (the owner is only
    // named then: settings are set by the hundred in a scene build)
    internal static int AtLeast(int value, int min, object owner, string what)
    {
        if (value >= min) return value;
        Log.Warning($"{owner}: {what} {value} raised to {min}");
        return min;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? v / MathF.Sqrt(l) : fallback;
    }
}
