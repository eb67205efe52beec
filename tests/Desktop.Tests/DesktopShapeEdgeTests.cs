using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

public class DesktopShapeEdgeTests
{
    private static Vector2[] Miters(params Vector2[] outline)
    {
        var into = new Vector2[outline.Length];
        Shapes2D.Miters(outline, outline.Length, into);
        return into;
    }

    [Fact]
    public void SquareCornersPushOutDiagonallySoBothEdgesMoveOneUnit()
    {
        // Clockwise on screen with y down: top-left, top-right, bottom-right, bottom-left.
        var m = Miters(new(0, 0), new(10, 0), new(10, 10), new(0, 10));
        Assert.Equal(new Vector2(-1, -1), Round(m[0]));
        Assert.Equal(new Vector2(1, -1), Round(m[1]));
        Assert.Equal(new Vector2(1, 1), Round(m[2]));
        Assert.Equal(new Vector2(-1, 1), Round(m[3]));
    }

    [Fact]
    public void PointsOnAStraightEdgeOrARoundArcMoveStraightOut()
    {
        var m = Miters(new(0, 0), new(5, 0), new(10, 0), new(10, 10), new(0, 10));
        Assert.Equal(new Vector2(0, -1), Round(m[1]));

        const int n = 24;
        var circle = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2f * i / n;
            circle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 50f;
        }
        var cm = Miters(circle);
        for (int i = 0; i < n; i++)
        {
            var radial = Vector2.Normalize(circle[i]);
            // Straight out, a touch longer than one so the polygon's edges (not its corners) move one unit.
            Assert.InRange(Vector2.Dot(cm[i], radial), 1f, 1.01f);
            Assert.Equal(0f, Vector2.Dot(cm[i], new Vector2(-radial.Y, radial.X)), 3);
        }
    }

    [Fact]
    public void RepeatedPointsWhereTwoArcsMeetStillGetAFiniteOutwardOffset()
    {
        // A pill: the arcs of neighbouring corners share their end points.
        var m = Miters(new(0, 5), new(5, 0), new(5, 0), new(15, 0), new(15, 0), new(20, 5), new(15, 10), new(5, 10));
        foreach (var v in m)
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && v.Length() >= 0.99f);
        Assert.True(m[1].Y < 0 && m[2].Y < 0);
        // A very sharp spike is capped instead of shooting off.
        var spike = Miters(new(0, 0), new(100, 1), new(0, 2));
        Assert.True(spike[1].Length() <= 4.01f);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
