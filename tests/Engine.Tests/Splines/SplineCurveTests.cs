/*
 * Checks SplineCurve on its own, without scene objects: lengths, sample frames, projection and
 * degenerate input. Points turns positions into path points, also for the other spline tests, and
 * Curve builds a spline from them with an identity matrix, so results are in the coordinates of
 * the input. Expected values come from shapes with a known answer, such as straight lines and
 * arcs, or from a dense walk over the same curve. Percent is measured by length, not by point
 * index.
 */
using System.Numerics;

namespace Engine.Tests.Splines;

public class SplineCurveTests
{
    internal static PathPoint[] Points(params Vector3[] positions) => positions.Select(p => new PathPoint(p)).ToArray();

    internal static SplineCurve Curve(SplineType type, PathPoint[] points, int rate = 10, PathSampleMode mode = PathSampleMode.Default)
    {
        var c = new SplineCurve();
        c.Build(points, Matrix4x4.Identity, type, rate, mode);
        return c;
    }

    private static PathPoint[] QuarterCircle(int count, float radius)
    {
        var pts = new PathPoint[count];
        for (int i = 0; i < count; i++)
        {
            // The angle runs from 0 to 90 degrees with both ends included, so count must be at
            // least 2. The arc starts at the origin heading +Z and turns round (radius, 0, 0).
            double a = Math.PI / 2 * i / (count - 1);
            pts[i] = new PathPoint(new Vector3((float)(radius * (1 - Math.Cos(a))), 0, (float)(radius * Math.Sin(a))));
        }
        return pts;
    }

    // The 13 control points of the generator's default layout with every turn to the right.
    internal static PathPoint[] StaircaseControlPolygon()
    {
        Vector3[] main = [new(0, 0, 0), new(0, 0, 20), new(20, 0, 20), new(20, 0, 40), new(40, 0, 40)];
        var all = new List<Vector3> { main[0] };
        for (int i = 1; i < main.Length; i++)
        {
            Vector3 a = main[i - 1], b = main[i];
            // Adds points at a quarter and three quarters of the leg, then its corner: z = 5, 15
            // and 20 on the first. With the start that makes 1 + 4 * 3 = 13.
            all.Add(b + (a - b) * 0.75f);
            all.Add(b + (a - b) * 0.25f);
            all.Add(b);
        }
        return Points(all.ToArray());
    }

    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.BSpline)]
    [InlineData(SplineType.Bezier)]
    [InlineData(SplineType.Linear)]
    public void StraightPathHasExactLengthAndFacesAlongIt(SplineType type)
    {
        var c = Curve(type, Points(new(0, 0, 0), new(0, 0, 10), new(0, 0, 30), new(0, 0, 50)));
        Assert.Equal(50.0, c.Length, 3);
        // This is 0.4 of 50 units. Swapped limits must give the same length, not a negative one.
        Assert.Equal(20.0, c.CalculateLength(0.2, 0.6), 3);
        Assert.Equal(20.0, c.CalculateLength(0.6, 0.2), 3);
        var mid = c.Evaluate(0.5);
        // The points are 10, 20 and 20 apart: halfway by index would be z = 20, halfway by length
        // is 25.
        Assert.Equal(25f, mid.Position.Z, 2);
        Assert.Equal(Vector3.UnitZ, mid.Forward);
        var turned = Vector3.Transform(Vector3.UnitZ, mid.Rotation);
        Assert.True(Vector3.Distance(turned, Vector3.UnitZ) < 1e-4f);
    }

    [Theory]
    [InlineData(SplineType.CatmullRom, 9)]
    [InlineData(SplineType.CatmullRom, 5)]
    [InlineData(SplineType.BSpline, 17)]
    public void QuarterCircleLengthMatchesArc(SplineType type, int count)
    {
        var c = Curve(type, QuarterCircle(count, 10f));
        double exact = Math.PI * 10 / 2;
        // The arc is about 15.71 long. Half a percent is allowed because these splines only come
        // close to a circle.
        Assert.InRange(c.Length, exact * 0.995, exact * 1.005);
    }

    [Fact]
    public void BezierWithCircleHandlesMatchesArc()
    {
        // 0.5522848 times the radius is the usual handle length for a cubic curve that imitates a
        // quarter circle. Handles are offsets from their point: the curve leaves a along +Z
        // through Tangent2 and enters b from the -X side through Tangent.
        const float r = 10f, k = 0.5522848f * r;
        var a = new PathPoint(new Vector3(0, 0, 0)) { Kind = PathPointKind.Broken, Tangent2 = new Vector3(0, 0, k) };
        var b = new PathPoint(new Vector3(r, 0, r)) { Kind = PathPointKind.Broken, Tangent = new Vector3(-k, 0, 0) };
        var c = Curve(SplineType.Bezier, [a, b]);
        Assert.InRange(c.Length, Math.PI * r / 2 * 0.999, Math.PI * r / 2 * 1.001);
        var end = c.Evaluate(1);
        Assert.True(Vector3.Distance(end.Forward, Vector3.UnitX) < 1e-3f);
    }

    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.BSpline)]
    public void UniformSamplesAreEvenlySpaced(SplineType type)
    {
        // Unevenly spaced points with turns and a climb: default samples bunch up, uniform ones must not.
        var pts = Points(new(0, 0, 0), new(0, 0, 4), new(6, 0, 20), new(6, 3, 30), new(-4, 3, 45), new(-4, 3, 48));
        var c = Curve(type, pts, 12, PathSampleMode.Uniform);
        var s = c.Samples;
        // Each segment has 12 samples, and one more closes the last segment.
        Assert.Equal(c.SegmentCount * 12 + 1, s.Length);
        double step = c.Length / (s.Length - 1);
        for (int i = 1; i < s.Length; i++)
        {
            Assert.Equal((double)i / (s.Length - 1), s[i].Percent, 9);
            double along = c.CalculateLength(s[i - 1].Percent, s[i].Percent);
            Assert.Equal(step, along, 6);
            // Chords are a touch shorter than arcs on curves; the table itself must agree closely.
            Assert.InRange(Vector3.Distance(s[i - 1].Position, s[i].Position), step * 0.995, step * 1.0001);
        }
        // A second way to the length: 50000 short chords along the curve must add up to it within
        // two decimals.
        double dense = 0;
        for (int i = 1; i <= 50000; i++)
            dense += Vector3.Distance(c.EvaluatePosition((i - 1) / 50000.0), c.EvaluatePosition(i / 50000.0));
        Assert.Equal(c.Length, dense, 2);
        Assert.Equal(pts[0].Position, s[0].Position);
        Assert.True(Vector3.Distance(pts[^1].Position, s[^1].Position) < 1e-4f);
    }

    [Fact]
    public void DefaultSamplesPassThroughCatmullRomPoints()
    {
        var pts = Points(new(0, 0, 0), new(0, 0, 10), new(5, 0, 15), new(5, 5, 25));
        var c = Curve(SplineType.CatmullRom, pts, 4);
        var s = c.Samples;
        // 3 segments * 4 samples + 1 = 13, so point i falls on sample 4 * i.
        Assert.Equal(13, s.Length);
        for (int i = 0; i < pts.Length; i++)
            Assert.True(Vector3.Distance(pts[i].Position, s[i * 4].Position) < 1e-4f, $"point {i}");
        // Percent must rise strictly, as a repeated value would leave a step of no width between
        // two samples.
        for (int i = 1; i < s.Length; i++)
            Assert.True(s[i].Percent > s[i - 1].Percent);
        Assert.Equal(1.0, s[^1].Percent);
    }

    [Fact]
    public void BSplineStaysInsideControlPolygonAndCutsCorners()
    {
        var pts = StaircaseControlPolygon();
        Assert.Equal(13, pts.Length);
        var c = Curve(SplineType.BSpline, pts, 20, PathSampleMode.Uniform);
        // A convex outline in x and z that encloses the control points, listed in order round its
        // edge as InsideConvex needs.
        var hull = new Vector2[] { new(0, 0), new(20, 0), new(40, 40), new(20, 40), new(0, 20) };
        Assert.Equal(pts[0].Position, c.Evaluate(0).Position);
        Assert.True(Vector3.Distance(pts[^1].Position, c.Evaluate(1).Position) < 1e-4f);
        for (int i = 0; i <= 2000; i++)
        {
            var p = c.EvaluatePosition(i / 2000.0);
            Assert.Equal(0f, p.Y, 5);
            Assert.True(InsideConvex(hull, new Vector2(p.X, p.Z)), $"{p} outside the polygon");
        }
        // Corners of the staircase are cut, not passed through.
        foreach (var corner in new Vector3[] { new(0, 0, 20), new(20, 0, 20), new(20, 0, 40) })
        {
            // Project fills this through ref with the nearest place on the curve; more than 0.5
            // from the corner means the curve keeps clear of it.
            var near = default(PathSample);
            c.Project(corner, ref near);
            Assert.True(Vector3.Distance(near.Position, corner) > 0.5f, $"passes through {corner}");
        }
    }

    /// <summary>
    /// A point is inside when its cross products with the edges share one sign, so either winding
    /// works. The outline must be convex.
    /// </summary>
    private static bool InsideConvex(Vector2[] poly, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // Close to zero means on the line of this edge, which decides nothing, so a point on
            // the outline counts as inside.
            if (MathF.Abs(cross) < 1e-3f) continue;
            int s = Math.Sign(cross);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// The foot has the z of the query, held to the ends of the path: 12 of 50 is 0.24, -5 gives 0
    /// and 70 gives 50.
    /// </summary>
    [Theory]
    [InlineData(3f, 12f, 12f, 0.24)]
    [InlineData(-4f, 30f, 30f, 0.6)]
    [InlineData(2f, -5f, 0f, 0.0)]
    [InlineData(1f, 70f, 50f, 1.0)]
    public void ProjectionBesideStraightFindsFootPoint(float x, float z, float footZ, double percent)
    {
        // At rate 1 the samples are just the points at z = 0, 20 and 50, so the foot at 12 has to
        // be found between samples.
        var c = Curve(SplineType.CatmullRom, Points(new(0, 0, 0), new(0, 0, 20), new(0, 0, 50)), 1);
        var r = default(PathSample);
        double got = c.Project(new Vector3(x, 2f, z), ref r);
        Assert.Equal(percent, got, 4);
        Assert.Equal(percent, r.Percent, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 0, footZ), r.Position) < 1e-3f, r.Position.ToString());
    }

    [Fact]
    public void ProjectionOnCurveFindsNearestPointNotNearestSample()
    {
        var c = Curve(SplineType.CatmullRom, Points(new(0, 0, 0), new(10, 0, 10), new(0, 0, 20), new(-10, 3, 30), new(0, 3, 40)), 1);
        var r = default(PathSample);
        // The fixed seed makes the 40 query points repeatable.
        var rnd = new Random(7);
        for (int k = 0; k < 40; k++)
        {
            var p = new Vector3(rnd.NextSingle() * 30 - 15, rnd.NextSingle() * 6, rnd.NextSingle() * 45);
            c.Project(p, ref r);
            double bestD = double.MaxValue;
            for (int i = 0; i <= 20000; i++)
                bestD = Math.Min(bestD, Vector3.Distance(c.EvaluatePosition(i / 20000.0), p));
            // The projection is not tied to the 20001 places tried above, so it may come out
            // slightly nearer than the best of them.
            Assert.InRange(Vector3.Distance(r.Position, p), bestD - 1e-3, bestD + 2e-3);
            // Percent and position of the result must describe the same place.
            Assert.True(Vector3.Distance(c.Evaluate(r.Percent).Position, r.Position) < 2e-3f);
        }
    }

    [Fact]
    public void ProjectionStaysInsideTheGivenRange()
    {
        var c = Curve(SplineType.Linear, Points(new(0, 0, 0), new(0, 0, 100)));
        var r = default(PathSample);
        // z = 10 lies before the permitted range, so the nearest place allowed is its start at 50.
        Assert.Equal(0.5, c.Project(new Vector3(0, 0, 10), ref r, 0.5, 1.0), 6);
        Assert.Equal(50f, r.Position.Z, 3);
        // The limits come in reverse order and still mean 0 to 0.25; z = 90 is held to the upper
        // one.
        Assert.Equal(0.25, c.Project(new Vector3(0, 0, 90), ref r, 0.25, 0.0), 6);
    }

    /// <summary>
    /// Positions with the number of samples that should remain: none without points, and one where
    /// the points coincide or where the NaN and infinite ones are dropped and only (4, 0, 0) is
    /// left.
    /// </summary>
    public static TheoryData<Vector3[], int> DegenerateInputs => new()
    {
        { [], 0 },
        { [new(1, 2, 3)], 1 },
        { [new(1, 2, 3), new(1, 2, 3), new(1, 2, 3)], 1 },
        { [new(float.NaN, 0, 0), new(4, 0, 0), new(float.PositiveInfinity, 0, 1)], 1 },
    };

    [Theory]
    [MemberData(nameof(DegenerateInputs))]
    public void DegenerateInputGivesEmptyOrSingleSampleWithoutNaN(Vector3[] positions, int samples)
    {
        foreach (SplineType type in Enum.GetValues<SplineType>())
        {
            var c = Curve(type, Points(positions), 8, PathSampleMode.Uniform);
            Assert.Equal(samples, c.Samples.Length);
            Assert.Equal(0.0, c.Length);
            Assert.Equal(0.0, c.CalculateLength());
            var r = default(PathSample);
            // This runs even on a curve without points, and r must still come out finite.
            c.Project(new Vector3(5, 5, 5), ref r, 0.2, 0.8);
            foreach (var s in new[] { c.Evaluate(0.5), r })
            {
                // One NaN or infinite component makes the sum non-finite, so a single check covers
                // the three.
                Assert.True(float.IsFinite(s.Position.X + s.Position.Y + s.Position.Z));
                Assert.True(float.IsFinite(s.Rotation.X + s.Rotation.Y + s.Rotation.Z + s.Rotation.W));
                Assert.False(double.IsNaN(s.Percent));
            }
        }
    }

    [Fact]
    public void RepeatedNeighboursAreMergedWithoutBreakingTheCurve()
    {
        // z = 0, 0, 10, 10, 20 merges to three points. A segment without length has no direction,
        // which would show in the forward check below.
        var c = Curve(SplineType.CatmullRom, Points(new(0, 0, 0), new(0, 0, 0), new(0, 0, 10), new(0, 0, 10), new(0, 0, 20)));
        Assert.Equal(3, c.PointCount);
        Assert.Equal(20.0, c.Length, 3);
        foreach (var s in c.Samples) Assert.Equal(Vector3.UnitZ, s.Forward);
    }

    [Fact]
    public void SampleFrameTiltsWithASlope()
    {
        var c = Curve(SplineType.Linear, Points(new(0, 0, 0), new(0, 5, 5)));
        var s = c.Evaluate(0.5);
        // The path climbs at 45 degrees, so Right stays level while Up leans back to (0, 1, -1) /
        // sqrt 2.
        var f = Vector3.Normalize(new Vector3(0, 1, 1));
        Assert.True(Vector3.Distance(f, s.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Right) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, -1) / MathF.Sqrt(2), s.Up) < 1e-5f);
        // The rotation must describe the same frame as the separate vectors.
        Assert.True(Vector3.Distance(s.Up, Vector3.Transform(Vector3.UnitY, s.Rotation)) < 1e-5f);
    }

    [Fact]
    public void LocalFrameMovesThePoints()
    {
        var c = new SplineCurve();
        var m = Matrix4x4.CreateTranslation(-10, 0, 0);
        c.Build(Points(new(0, 0, 0), new(0, 0, 20)), m, SplineType.CatmullRom, 4, PathSampleMode.Default);
        // Build applies the matrix to the points, so GetPoint returns the moved position. A pure
        // shift leaves the length at 20.
        Assert.Equal(new Vector3(-10, 0, 0), c.GetPoint(0));
        Assert.Equal(-10f, c.Evaluate(0.5).Position.X, 4);
        Assert.Equal(20.0, c.Length, 3);
    }
}
