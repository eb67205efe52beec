using System.Numerics;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private static readonly UIFrame _canvas720 = UIFrame.Root(new Vector2(720, 1280), 1f);

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect x, y, w, h (in a 720 x 1280 parent)
    public static TheoryData<float[], float[]> Placements => new()
    {
        // centred 100 x 50, pivot in the middle
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [310, 615, 100, 50] },
        // full stretch
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 720, 1280] },
        // stretch with 10 margins on each side
        { [0, 0, 1, 1, 0.5f, 0.5f, -20, -20, 0, 0], [10, 10, 700, 1260] },
        // top-left corner, pivot top-left, 20 in and 30 down
        { [0, 1, 0, 1, 0, 1, 200, 80, 20, -30], [20, 1170, 200, 80] },
        // bottom-right corner, pivot bottom-right
        { [1, 0, 1, 0, 1, 0, 64, 64, -16, 16], [640, 16, 64, 64] },
        // top band: stretched across, 100 high, pinned to the top
        { [0, 1, 1, 1, 0.5f, 1, 0, 100, 0, 0], [0, 1180, 720, 100] },
        // pivot off-centre moves the rectangle around the anchored point
        { [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100, 0, 0], [360, 640, 100, 100] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlaceFollowsAnchorsPivotAndSize(float[] i, float[] expected)
    {
        var f = _canvas720.Place(new(i[0], i[1]), new(i[2], i[3]), new(i[4], i[5]), new(i[6], i[7]), new(i[8], i[9]), Vector2.One);
        AssertRect(expected, f.ScreenRect);
    }

    [Fact]
    public void NestedRectanglesLayOutInsideTheirParent()
    {
        // A 400 x 200 panel centred, a child stretched inside it with 10 margins, a grandchild at its top-right.
        var panel = _canvas720.Place(new(0.5f), new(0.5f), new(0.5f), new(400, 200), Vector2.Zero, Vector2.One);
        var inner = panel.Place(Vector2.Zero, Vector2.One, new(0.5f), new(-20, -20), Vector2.Zero, Vector2.One);
        var badge = inner.Place(Vector2.One, Vector2.One, Vector2.One, new(30, 30), Vector2.Zero, Vector2.One);
        AssertRect([160, 540, 400, 200], panel.ScreenRect);
        AssertRect([170, 550, 380, 180], inner.ScreenRect);
        AssertRect([520, 700, 30, 30], badge.ScreenRect);
    }

    [Fact]
    public void ScaleActsAboutThePivotAndCarriesChildren()
    {
        // Panel pinned bottom-left by its pivot; scaling it by 0.5 keeps that corner and halves the child too.
        var panel = _canvas720.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(100, 100), new(0.5f, 0.5f));
        var child = panel.Place(Vector2.One, Vector2.One, Vector2.One, new(40, 40), Vector2.Zero, Vector2.One);
        AssertRect([100, 100, 100, 50], panel.ScreenRect);
        AssertRect([180, 130, 20, 20], child.ScreenRect);
        Assert.Equal(new Vector2(0.5f), child.Scale);
    }

    [Fact]
    public void ZeroScaleCollapsesToThePivot()
    {
        var f = _canvas720.Place(new(0.5f), new(0.5f), new(0.5f), new(300, 300), Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Rect(360, 640, 0, 0), f.ScreenRect);
        Assert.False(f.ScreenRect.Contains(new Vector2(360, 640)));
    }

    [Fact]
    public void CanvasScaleMapsUnitsToPixels()
    {
        var root = UIFrame.Root(new Vector2(720, 1280), 1.5f);
        var f = root.Place(Vector2.One, Vector2.One, Vector2.One, new(100, 50), Vector2.Zero, Vector2.One);
        AssertRect([930, 1845, 150, 75], f.ScreenRect);
    }

    [Fact]
    public void PassThroughFillsTheParentAndScalesAboutItsCentre()
    {
        var panel = _canvas720.Place(new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector2.Zero, Vector2.One);
        Assert.Equal(panel, panel.PassThrough(Vector2.One));
        AssertRect([310, 615, 100, 50], panel.PassThrough(new(0.5f, 0.5f)).ScreenRect);
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(0, 0, true)]
    [InlineData(110, 60, true)]
    [InlineData(110.1f, 30, false)]
    [InlineData(50, -0.1f, false)]
    public void RectContainsIncludesEdges(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0, 0, 110, 60).Contains(new Vector2(x, y)));

    internal static void AssertRect(float[] e, Rect r)
    {
        Assert.Equal(e[0], r.X, 3);
        Assert.Equal(e[1], r.Y, 3);
        Assert.Equal(e[2], r.Width, 3);
        Assert.Equal(e[3], r.Height, 3);
    }
}
