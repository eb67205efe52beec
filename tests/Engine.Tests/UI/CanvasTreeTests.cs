/*
 * Checks how rectangles, opacity, shadows and canvases combine in a UI tree, before any input is
 * involved. A UIFixture supplies a host and a root canvas; objects are built under that canvas and
 * read back in canvas units, local units or screen pixels. The Y axis points up, so a rectangle's
 * first two numbers are its bottom-left corner. Canvases are also kept in a static list, which the
 * fixture's disposal has to empty so that one test can't leak into the next.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class CanvasTreeTests
{
    [Fact]
    public void RectTransformReportsCanvasAndScreenRectangles()
    {
        using var ui = new UIFixture(1080, 1920);
        var panel = ui.Host.Build(() =>
        {
            var obj = new SceneObject("Bar", ui.Canvas.Transform);
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            // The anchors span the full width, so the size is relative there: 720 - 40 = 680.
            // Vertically they coincide, so 60 is the height itself. With the pivot on the top
            // edge, the top lies at 1280 - 20 = 1260 and the bottom at 1200.
            rt.SizeDelta = new Vector2(-40, 60);
            rt.AnchoredPosition = new Vector2(0, -20);
            return rt;
        });
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(720, 1280), ui.Canvas.Size);
        LayoutTests.AssertRect([20, 1200, 680, 60], panel.CanvasRect);
        // Canvas units times the scale factor of 1.5: 20 becomes 30, 1200 becomes 1800, and so on.
        LayoutTests.AssertRect([30, 1800, 1020, 90], panel.ScreenRect);
        Assert.Equal(60f, panel.Height, 3);
        Assert.True(panel.Contains(new Vector2(540, 1850)));
        Assert.False(panel.Contains(new Vector2(540, 1780)));
        Assert.Same(ui.Canvas, panel.Canvas);

        // The anchored position is the Transform's local position.
        panel.Transform.LocalPosition = new Vector3(0, -100, 0);
        LayoutTests.AssertRect([20, 1120, 680, 60], panel.CanvasRect);
    }

    [Fact]
    public void StretchAndSetSizeKeepTheirMeaning()
    {
        using var ui = new UIFixture();
        var rt = ui.Host.Build(() => new SceneObject("Inset", ui.Canvas.Transform).AddComponent<RectTransform>());
        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // Margins are taken off the 720 x 1280 canvas: 720 - 10 - 30 = 680 and 1280 - 20 - 40 =
        // 1220.
        LayoutTests.AssertRect([10, 20, 680, 1220], rt.CanvasRect);
        rt.SetSize(100, 50);
        Assert.Equal(new Vector2(100, 50), rt.Size);
        // SetSize left the stretched anchors alone, so zero offsets fill the whole canvas again.
        rt.OffsetMin = new Vector2(0, 0);
        rt.OffsetMax = new Vector2(0, 0);
        LayoutTests.AssertRect([0, 0, 720, 1280], rt.CanvasRect);
    }

    [Fact]
    public void CollectGraphicsGivesDrawOrderAlphaAndShadow()
    {
        using var ui = new UIFixture();
        var panel = ui.Add("Panel", Vector2.Zero, new Vector2(400, 400), handler: false);
        var icon = ui.Add("Icon", Vector2.Zero, new Vector2(50, 50), panel.Transform, handler: false);
        var text = ui.Host.Build(() =>
        {
            var obj = new SceneObject("Label", panel.Transform);
            obj.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(300, 80));
            return obj.AddComponent<Text>();
        });
        var later = ui.Add("Later", Vector2.Zero, new Vector2(10, 10), handler: false);
        ui.Host.Build(() =>
        {
            panel.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.5f;
            icon.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.5f;
            // The disabled shadow is added first, so Shadow must skip it and return the enabled
            // one behind it.
            var off = text.SceneObject.AddComponent<DropShadow>();
            off.Enabled = false;
            text.SceneObject.AddComponent<DropShadow>().Distance = new Vector2(2, -3);
            return 0;
        });
        icon.Color = new Color(1, 0, 0, 0.8f);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        var list = new List<Graphic>();
        ui.Canvas.CollectGraphics(list);
        // Parents come before their children, and a whole subtree before the next sibling.
        Assert.Equal(new Graphic[] { panel, icon, text, later }, list);
        Assert.Equal(0.5f, panel.EffectiveAlpha);
        // Groups multiply down the tree, 0.5 x 0.5 = 0.25, and the icon's own alpha of 0.8 then
        // gives 0.2.
        Assert.Equal(0.25f, icon.EffectiveAlpha);
        Assert.Equal(0.2f, icon.FinalColor.A, 4);
        Assert.Equal(new Vector2(2, -3), text.Shadow!.Distance);
        Assert.Null(later.Shadow);
        Assert.Equal(new Vector2(2), icon.PixelScale);
        LayoutTests.AssertRect([310, 590, 100, 100], icon.ScreenRect);
        // The local size ignores the panel's scale. On screen the label is 600 x 160 around (360,
        // 640), so its lower-left corner is (60, 560).
        Assert.Equal(new Vector2(300, 80), text.LocalRect.Size);
        // Local points map through the panel's scale; so does the shadow's offset.
        Assert.Equal(new Vector2(60, 560), text.LocalToScreen(text.LocalRect.Min));
        Assert.Equal(new Vector2(4, -6), text.ShadowPixelOffset);
    }

    [Fact]
    public void InactiveAndDisabledCanvasesAreLeftOut()
    {
        using var ui = new UIFixture();
        var second = ui.AddCanvas("Second", 1);
        var order = new List<Canvas>();
        Canvas.GetDrawOrder(order);
        Assert.Equal(new[] { ui.Canvas, second }, order);
        second.SceneObject.SetActive(false);
        ui.Canvas.Enabled = false;
        // The list still holds two canvases from the first call, so the method has to clear it
        // before filling it.
        Canvas.GetDrawOrder(order);
        Assert.Empty(order);
    }

    [Fact]
    public void ResetForgetsEveryCanvas()
    {
        // The using statement ends with this line, so the fixture is already disposed when the
        // next assertion runs.
        using (var ui = new UIFixture()) Assert.NotEmpty(Canvas.All);
        Assert.Empty(Canvas.All);
    }
}
