/*
 * Places collider shapes in the world and answers geometric questions about them without holding
 * any shared state. A WorldShape comes from its Box, Sphere or Capsule factory, which fills the
 * fields its kind needs and the world bounds; the tests in ShapeMath then branch on Kind and read
 * just those fields. Box tests first move points into the box's own frame with ToLocal, where the
 * box is axis-aligned around zero, and turn resulting directions back with ToWorldDir. Spheres and
 * capsules share one form, a segment from P0 to P1 plus a radius, so most tests need only a box
 * case and a segment case.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A new kind would not be rejected by the tests: Overlap and SphereContact treat whatever is not a
/// Box as segment plus radius, and Raycast sends whatever is neither Box nor Sphere to the capsule
/// test.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape placed in the world: an oriented box, a sphere or a capsule (segment plus radius).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // box axes, unit length
    public Vector3 Half;                // box half extents along its axes
    public float Radius;                // sphere and capsule
    /// <summary>
    /// A sphere stores its centre in both ends, which lets the segment code take it as it is. A box
    /// leaves the ends and Radius at zero, so Kind must be checked before reading them.
    /// </summary>
    public Vector3 P0, P1;              // capsule segment ends
    public Vector3 Min, Max;            // world bounds

    /// <summary>
    /// Takes the absolute half extents, so a negative size gives the same box as a positive one.
    /// The axes come out unit length only for a normalized rotation, and ToLocal relies on that.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Half = Vector3.Abs(half) };
        s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // The world extent along each axis is the sum of what the three box axes reach there. With
        // half (2, 1, 1) turned 90 degrees about Z, AxisX points along Y and AxisY along -X,
        // giving an extent of (1, 2, 1).
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius,
            Min = Vector3.Min(p0, p1) - r, Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>
    /// Dot products with three perpendicular unit axes undo the rotation without an inverse matrix.
    /// Lengths are unchanged, so distances measured in the local frame hold in the world.
    /// Meaningful for boxes only, since the other kinds leave the axes at zero.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDir(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;
}

/// <summary>Overlap, closest-point, contact and ray tests between collider shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with squared lengths in the segment code, where it means a length of about 0.001,
    /// but with plain lengths and direction components in the slab and ray tests.
    /// </summary>
    const float Eps = 1e-6f;

    /// <summary>
    /// The comparisons are inclusive, so bounds that just touch count as overlapping. Cheap enough
    /// to run ahead of the exact tests, as Overlap does.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!BoundsOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            return SegmentBoxDistanceSq(b.P0, b.P1, a) <= b.Radius * b.Radius;
        }
        if (b.Kind == ShapeKind.Box) return SegmentBoxDistanceSq(a.P0, a.P1, b) <= a.Radius * a.Radius;
        // spheres are capsules with a zero-length segment
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends. A segment shorter than about 0.001 returns
    /// a, which avoids dividing by a length near zero.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1q1 and p2q2 (clamped closest points).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments too short to have a direction are handled as points first, because the general
        // case divides by both squared lengths.
        if (a <= Eps && e <= Eps) return r.LengthSquared();
        if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For near-parallel segments denom approaches zero and many pairs are equally
                // close, so s = 0 is taken and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s has to be solved again
                // for that end. For (0,0,0)-(2,0,0) against (3,1,0)-(3,3,0), s clamps to 1, t
                // comes out at -0.5 and becomes 0, s is again 1, and the squared distance is 2.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>
    /// A point inside the box is not moved to the surface: the clamp leaves it where it is.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half);
        return box.Center + box.ToWorldDir(l);
    }

    /// <summary>
    /// Axes on which the point lies within the box contribute zero. With half (1, 1, 1), the point
    /// (3, 2, 0) gives (2, 1, 0) and a squared distance of 5.
    /// </summary>
    static float LocalBoxDistanceSq(Vector3 l, Vector3 half)
    {
        var d = Vector3.Max(Vector3.Abs(l) - half, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>Squared distance from a segment to a box; zero when they touch. The distance along the
    /// segment is convex, so a golden-section search finds its minimum.</summary>
    public static float SegmentBoxDistanceSq(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        var a = box.ToLocal(p0);
        var b = box.ToLocal(p1);
        var h = box.Half;
        // Crossing segments are settled exactly here, since the search below only approaches the
        // minimum and could return a small positive value where the answer is zero.
        if (SegmentHitsLocalBox(a, b, h)) return 0;
        var ab = b - a;
        if (ab.LengthSquared() < Eps) return LocalBoxDistanceSq(a, h);
        const float G = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = LocalBoxDistanceSq(a + ab * x1, h), f2 = LocalBoxDistanceSq(a + ab * x2, h);
        // Each round drops the part of the range beyond the worse probe and reuses the better one,
        // so it costs one new distance. The range shrinks by 0.618 a round, to about 0.00001 of
        // the segment after 24.
        for (int i = 0; i < 24; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = LocalBoxDistanceSq(a + ab * x1, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = LocalBoxDistanceSq(a + ab * x2, h); }
        }
        float best = MathF.Min(f1, f2);
        // The probes lie strictly between the ends, so a minimum at an end is only approached;
        // testing both ends makes that case exact.
        return MathF.Min(best, MathF.Min(LocalBoxDistanceSq(a, h), LocalBoxDistanceSq(b, h)));
    }

    /// <summary>
    /// Slab test: intersects the spans of t in which the segment lies between each pair of faces,
    /// starting from 0..1. An empty intersection means a miss. A segment wholly inside the box
    /// counts as a hit.
    /// </summary>
    static bool SegmentHitsLocalBox(Vector3 a, Vector3 b, Vector3 h)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], dir = d[i], e = h[i];
            // Parallel to this pair of faces there is no crossing to compute, so the segment is
            // either between them for its whole length or misses.
            if (MathF.Abs(dir) < Eps)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float inv = 1f / dir;
            float ta = (-e - o) * inv, tb = (e - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test for two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
            if (Separated(aa[i], t, a, b)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(ba[i], t, a, b)) return false;
        // Face axes alone would miss boxes that are kept apart edge against edge, so the nine
        // cross products of their edges are tried too.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(aa[i], ba[j]);
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: covered by face axes
                if (Separated(axis, t, a, b)) return false;
            }
        return true;
    }

    /// <summary>
    /// Half the width of the box's shadow on the axis, scaled by the axis length. Separated scales
    /// the centre distance the same way, so cross products need no normalizing.
    /// </summary>
    static float Project(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// The small slack makes boxes with a gap of up to 0.00001 along a unit axis count as touching.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b) =>
        MathF.Abs(Vector3.Dot(t, axis)) > Project(a, axis) + Project(b, axis) + 1e-5f;

    /// <summary>Ray against a shape. Rays starting inside a shape do not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Slab test in the box's frame, keeping the latest entry and the earliest exit. With half (1,
    /// 1, 1), a ray from local (-5, 0, 0) along +X enters at 4 and exits at 6, so the distance is 4
    /// and the normal -X.
    /// </summary>
    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], e = s.Half[i];
            if (MathF.Abs(di) < Eps)
            {
                if (oi < -e || oi > e) return false;
                continue;
            }
            float t1 = (-e - oi) / di, t2 = (e - oi) / di;
            // The ray enters through the negative face unless it travels toward negative, in which
            // case the two crossings swap and the normal flips.
            float sg = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = sg; }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        // A negative entry means that the start is inside or the box is behind; axis stays -1 when
        // the direction is near zero on all three axes.
        if (axis < 0 || tEnter < 0 || tEnter > maxDistance) return false;
        distance = tEnter;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        normal = s.ToWorldDir(ln);
        return true;
    }

    /// <summary>
    /// Solves the quadratic with its leading term taken as 1, so dir must be unit length. From (-5,
    /// 0, 0) along +X at a unit sphere on the origin, b is -5, cc 24 and disc 1, giving t = 4.
    /// </summary>
    static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var m = origin - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        // The start is outside by now, so a ray heading away from the centre cannot hit.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + dir * t - c);
        return true;
    }

    /// <summary>
    /// Takes the nearest entry into the side wall or either end sphere. dir must be unit length, as
    /// RaySphere requires.
    /// </summary>
    static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        float r = s.Radius;
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len < Eps) return RaySphere(s.P0, r, origin, dir, maxDistance, out distance, out normal);
        if (SegmentSegmentDistanceSq(origin, origin, s.P0, s.P1) <= r * r) return false; // starts inside
        var u = axis / len;
        float best = float.PositiveInfinity;
        var bestN = Vector3.Zero;
        // infinite cylinder part
        var m = origin - s.P0;
        // Removing the part along the capsule's axis reduces the side wall to a circle test. What
        // is left of dir is usually shorter than 1, hence the division by a below.
        var dPerp = dir - u * Vector3.Dot(dir, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        float a = dPerp.LengthSquared();
        // A ray nearly parallel to the axis has no usable side crossing and can only enter through
        // an end sphere.
        if (a > Eps)
        {
            float b = Vector3.Dot(mPerp, dPerp);
            float c = mPerp.LengthSquared() - r * r;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0)
                {
                    var p = origin + dir * t;
                    float along = Vector3.Dot(p - s.P0, u);
                    // The cylinder solved here has no ends, so crossings beyond the segment are
                    // dropped and left to the end spheres.
                    if (along >= 0 && along <= len)
                    {
                        best = t;
                        bestN = Vector3.Normalize(p - (s.P0 + u * along));
                    }
                }
            }
        }
        // Passing best as the limit makes a sphere count only when it is hit sooner than what was
        // found so far.
        if (RaySphere(s.P0, r, origin, dir, best, out float t0, out var n0) && t0 < best) { best = t0; bestN = n0; }
        if (RaySphere(s.P1, r, origin, dir, best, out float t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        if (best > maxDistance) return false;
        distance = best;
        normal = bestN;
        return true;
    }

    /// <summary>Contact of a sphere of radius <paramref name="radius"/> at <paramref name="p"/> (0 for a point)
    /// against a solid shape: the push-out normal (pointing away from the shape) and the penetration depth.</summary>
    public static bool SphereContact(in WorldShape s, Vector3 p, float radius, out Vector3 normal, out float depth)
    {
        // These values are what the caller gets along with false.
        normal = Vector3.UnitY;
        depth = 0;
        if (s.Kind == ShapeKind.Box)
        {
            var l = s.ToLocal(p);
            var h = s.Half;
            var q = Vector3.Clamp(l, -h, h);
            var diff = l - q;
            float d2 = diff.LengthSquared();
            // An offset this small is treated as inside, because dividing by it would give an
            // unreliable normal. Outside, a box of half (1, 1, 1) with p at local (1.3, 0, 0) and
            // radius 0.5 gives normal +X and depth 0.2.
            if (d2 > 1e-12f)
            {
                if (d2 > radius * radius) return false;
                float d = MathF.Sqrt(d2);
                normal = s.ToWorldDir(diff / d);
                depth = radius - d;
                return true;
            }
            // inside: leave through the nearest face
            float bx = h.X - MathF.Abs(l.X), by = h.Y - MathF.Abs(l.Y), bz = h.Z - MathF.Abs(l.Z);
            Vector3 ln;
            float pen;
            // Ties prefer X, then Y, and a zero coordinate counts as positive, so a point at a
            // cube's centre leaves along +X. At local (0.8, 0, 0) in a box of half (1, 1, 1), pen
            // is 0.2; a radius of 0.5 makes the depth 0.7.
            if (bx <= by && bx <= bz) { ln = new Vector3(MathF.Sign(l.X) >= 0 ? 1 : -1, 0, 0); pen = bx; }
            else if (by <= bz) { ln = new Vector3(0, MathF.Sign(l.Y) >= 0 ? 1 : -1, 0); pen = by; }
            else { ln = new Vector3(0, 0, MathF.Sign(l.Z) >= 0 ? 1 : -1); pen = bz; }
            normal = s.ToWorldDir(ln);
            depth = pen + radius;
            return true;
        }
        var c = ClosestPointOnSegment(s.P0, s.P1, p);
        var v = p - c;
        float dist = v.Length();
        float sum = s.Radius + radius;
        if (dist >= sum) return false;
        // On the segment itself no direction points outward, so up is used.
        normal = dist > 1e-6f ? v / dist : Vector3.UnitY;
        depth = sum - dist;
        return true;
    }
}
