/*
 * Turns the control points that Build has already stored into something that can be evaluated, in
 * three passes that must run in order. BuildCoefficients reduces every spline type to one cubic
 * per segment, so evaluation needs no knowledge of the type. BuildTable integrates the speed of
 * those cubics into cumulative distances, and BuildSamples uses both to place frames along the
 * path. The arrays are reused and may be longer than needed, so only the counts tell which entries
 * are valid.
 */
using System.Numerics;

namespace Engine;

/// <summary>Building a curve: segment coefficients from the control points, the arc-length table, the samples.</summary>
public sealed partial class SplineCurve
{
    // Arc length from ta to tb (within one table step) by Gauss-Legendre quadrature.
    private double ArcInStep(double ta, double tb)
    {
        double h = tb - ta;
        if (h <= 0) return 0.0;
        double sum = 0;
        for (int g = 0; g < _gaussX.Length; g++)
        {
            // The nodes lie on [0, 1], so they are stretched over ta..tb here and the sum is
            // scaled by h at the end.
            Derivatives(ta + _gaussX[g] * h, out _, out var d1, out _);
            sum += _gaussW[g] * d1.Length();
        }
        return sum * h;
    }

    private void BuildCoefficients()
    {
        Ensure(ref _ca, _segments);
        Ensure(ref _cb, _segments);
        Ensure(ref _cc, _segments);
        Ensure(ref _cd, _segments);
        for (int s = 0; s < _segments; s++)
        {
            Vector3 a, b, c, d;
            switch (Type)
            {
                case SplineType.Linear:
                    a = _points[s];
                    b = _points[s + 1] - _points[s];
                    c = d = Vector3.Zero;
                    break;
                case SplineType.Bezier:
                {
                    var p0 = _points[s];
                    // Handles are offsets from their own point, so the second one is added to the
                    // segment's end point.
                    var p1 = p0 + _outTangents[s];
                    var p3 = _points[s + 1];
                    var p2 = p3 + _inTangents[s + 1];
                    a = p0;
                    b = 3f * (p1 - p0);
                    c = 3f * (p0 - 2f * p1 + p2);
                    d = -p0 + 3f * p1 - 3f * p2 + p3;
                    break;
                }
                case SplineType.BSpline:
                {
                    Vector3 p0 = Pt(s - 1), p1 = Pt(s), p2 = Pt(s + 1), p3 = Pt(s + 2);
                    // At the first segment the phantom p0 is 2*p1 - p2, which makes this 6*p1 / 6
                    // = p1: the curve starts on the point.
                    a = (p0 + 4f * p1 + p2) / 6f;
                    b = (p2 - p0) * 0.5f;
                    c = (p0 - 2f * p1 + p2) * 0.5f;
                    d = (-p0 + 3f * p1 - 3f * p2 + p3) / 6f;
                    break;
                }
                default:
                {
                    // Centripetal knots: no cusps or loops where neighbouring points are unevenly spaced.
                    Vector3 p0 = Pt(s - 1), p1 = Pt(s), p2 = Pt(s + 1), p3 = Pt(s + 2);
                    float k0 = Knot(p0, p1), k1 = Knot(p1, p2), k2 = Knot(p2, p3);
                    // Multiplying by k1 converts the slope from knot units to u in 0..1. With
                    // equal knots it reduces to (p2 - p0) / 2.
                    var m1 = ((p1 - p0) / k0 - (p2 - p0) / (k0 + k1) + (p2 - p1) / k1) * k1;
                    var m2 = ((p2 - p1) / k1 - (p3 - p1) / (k1 + k2) + (p3 - p2) / k2) * k1;
                    a = p1;
                    b = m1;
                    c = -3f * p1 + 3f * p2 - 2f * m1 - m2;
                    d = 2f * p1 - 2f * p2 + m1 + m2;
                    break;
                }
            }
            _ca[s] = a; _cb[s] = b; _cc[s] = c; _cd[s] = d;
        }
    }

    /// <summary>
    /// The floor keeps the divisions by knot intervals finite when points nearly coincide.
    /// </summary>
    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    // Control point with reflected phantoms beyond the ends, so the curve starts and ends on the end points.
    private Vector3 Pt(int i)
    {
        // Needs two points, which holds because it is called only while looping over segments.
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= _count) return 2f * _points[_count - 1] - _points[_count - 2];
        return _points[i];
    }

    private void BuildTable()
    {
        // Entry j sits at parameter j / StepsPerSegment; two segments give 33 entries, the joint
        // being shared.
        _tableCount = _segments > 0 ? _segments * StepsPerSegment + 1 : 0;
        Ensure(ref _tableDist, _tableCount);
        Ensure(ref _tablePos, _tableCount);
        Length = 0;
        if (_tableCount == 0) return;
        const double h = 1.0 / StepsPerSegment;
        double total = 0;
        _tableDist[0] = 0;
        _tablePos[0] = PositionAt(0);
        for (int j = 1; j < _tableCount; j++)
        {
            total += ArcInStep((j - 1) * h, j * h);
            _tableDist[j] = total;
            _tablePos[j] = PositionAt(j * h);
        }
        Length = total;
    }

    private void BuildSamples(int rate, PathSampleMode mode)
    {
        // Three points at rate 10 give 21 samples.
        _sampleCount = _count switch { 0 => 0, 1 => 1, _ => _segments * rate + 1 };
        Ensure(ref _samples, _sampleCount);
        if (_sampleCount == 1)
        {
            FillSample(0, 0, ref _samples[0]);
            return;
        }
        int last = _sampleCount - 1;
        for (int i = 0; i <= last; i++)
        {
            if (mode == PathSampleMode.Uniform)
            {
                // The last sample is pinned to exactly 1, free of rounding.
                double percent = i == last ? 1.0 : (double)i / last;
                FillSample(ParameterAtDistance(percent * Length), percent, ref _samples[i]);
            }
            else
            {
                double t = i == last ? _segments : (double)i / rate;
                FillSample(t, i == last ? 1.0 : DistanceAtParameter(t) / Length, ref _samples[i]);
            }
        }
    }
}
