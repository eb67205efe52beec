/*
 * Checks the overlap and ray functions of ShapeMath on bare shapes, with no scene or host. Make
 * turns a short text into a WorldShape, so every case fits on one InlineData row. Most rows sit
 * just inside or just outside the touching distance, so a small error in the maths flips a result.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ShapeMathTests
{
    /// <summary>
    /// Numbers are split on single spaces and parsed with the invariant culture, so "0.5" reads the
    /// same on every machine. A first word other than box or sphere is taken as a capsule, and a
    /// missing number throws.
    /// </summary>
    static WorldShape Make(string s)
    {
        // "box x y z yaw" (unit box turned about y), "sphere x y z r", "capsule x0 y0 z0 x1 y1 z1 r"
        var p = s.Split(' ');
        float F(int i) => float.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
        return p[0] switch
        {
            "box" => WorldShape.Box(new Vector3(F(1), F(2), F(3)), MathUtil.Euler(0, F(4), 0), new Vector3(0.5f)),
            "sphere" => WorldShape.Sphere(new Vector3(F(1), F(2), F(3)), F(4)),
            _ => WorldShape.Capsule(new Vector3(F(1), F(2), F(3)), new Vector3(F(4), F(5), F(6)), F(7)),
        };
    }

    [Theory]
    [InlineData("box 0 0 0 0", "box 0.99 0 0 0", true)]
    [InlineData("box 0 0 0 0", "box 1.05 0 0 0", false)]
    [InlineData("box 0 0 0 0", "box 1.15 0 0 45", true)]   // the turned box's corner reaches over
    [InlineData("box 0 0 0 0", "box 1.25 0 0 45", false)]
    [InlineData("box 0 0 0 45", "box 1.1 1.1 0 45", false)] // apart along a rotated face axis
    [InlineData("box 0 0 0 45", "sphere 0.9 0 0 0.25", true)]
    [InlineData("box 0 0 0 45", "sphere 0.9 0 0 0.15", false)]
    [InlineData("box 0 0 0 0", "capsule -2 0.7 0 2 0.7 0 0.25", true)]
    [InlineData("box 0 0 0 0", "capsule -2 0.8 0 2 0.8 0 0.25", false)]
    [InlineData("box 0 0 0 0", "capsule 0.6 0.6 -1 0.6 0.6 1 0.15", true)]  // edge within reach
    [InlineData("box 0 0 0 0", "capsule 0.65 0.65 -1 0.65 0.65 1 0.2", false)]
    [InlineData("box 0 0 0 0", "capsule 0 -3 0 0 3 0 0.01", true)]            // passes straight through
    [InlineData("sphere 0 0 0 1", "sphere 1.9 0 0 1", true)]
    [InlineData("sphere 0 0 0 1", "sphere 2.1 0 0 1", false)]
    [InlineData("capsule 0 0 0 0 2 0 0.5", "capsule 0.9 3 0 5 3 0 0.5", false)]
    [InlineData("capsule 0 0 0 0 2 0 0.5", "capsule -1 1 0.9 1 1 0.9 0.5", true)]
    public void OverlapTable(string a, string b, bool overlap)
    {
        // A unit box turned 45 degrees reaches 0.707 along x, so against a straight box the limit
        // is 0.5 + 0.707 = 1.207: 1.15 overlaps and 1.25 does not. For the capsule beside the box
        // edge, 0.6 leaves a gap of 0.141, under its radius of 0.15, while 0.65 leaves 0.212, over
        // 0.2.
        var sa = Make(a);
        var sb = Make(b);
        Assert.Equal(overlap, ShapeMath.Overlap(sa, sb));
        // The answer must not depend on argument order, even when the two shapes are of different
        // kinds.
        Assert.Equal(overlap, ShapeMath.Overlap(sb, sa));
    }

    [Theory]
    [InlineData("box 0 0 5 0", 4.5f, 0f, 0f, -1f)]
    [InlineData("sphere 0 0 5 1", 4f, 0f, 0f, -1f)]
    [InlineData("capsule -3 0 5 3 0 5 1", 4f, 0f, 0f, -1f)]
    [InlineData("capsule 0 -3 5 0 3 5 0.5", 4.5f, 0f, 0f, -1f)]
    public void RaysHitTheFrontWithItsNormal(string shape, float distance, float nx, float ny, float nz)
    {
        var s = Make(shape);
        Assert.True(ShapeMath.Raycast(s, Vector3.Zero, Vector3.UnitZ, 100, out float t, out var n));
        Assert.Equal(distance, t, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), n) < 1e-3f);
        // The length limit is a real cut-off: a ray 0.01 short of the surface misses, and so does
        // one pointing away from the shape.
        Assert.False(ShapeMath.Raycast(s, Vector3.Zero, Vector3.UnitZ, distance - 0.01f, out _, out _));
        Assert.False(ShapeMath.Raycast(s, Vector3.Zero, -Vector3.UnitZ, 100, out _, out _));
        Assert.False(ShapeMath.Raycast(s, s.Center, Vector3.UnitZ, 100, out _, out _)); // from inside
    }
}
