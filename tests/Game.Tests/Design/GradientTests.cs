/*
 * Checks the vertical gradient that UIGradient paints into a one-pixel-wide texture, and the
 * preset colours it can take instead of its own. The Gradient helper builds the component with
 * known colours; a test then sets style or preset and calls Refresh, which makes the texture and
 * publishes it. Row 0 is the bottom of the picture. Style comes from the static design settings,
 * so it is set after the host is created and before Refresh.
 */
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class GradientTests
{
    static readonly Color _bottom = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// The three channels differ, so a mix-up between them would show in the blended rows.
    /// </summary>
    static readonly Color _top = new(1f, 0.5f, 0.25f, 1f);

    /// <summary>
    /// Refresh is left to the caller, so that tests can still change the component before the
    /// texture is made.
    /// </summary>
    static UIGradient Gradient(TestHost host, bool sky) => host.Build(() =>
    {
        var obj = new SceneObject("Background");
        obj.AddComponent<RawImage>();
        var g = obj.AddComponent<UIGradient>();
        g.sky = sky;
        g.colorBottom = _bottom;
        g.colorTop = _top;
        return g;
    });

    /// <summary>
    /// Both styles blend over 20 rows in steps of 1/20; drittel puts 40 plain rows beneath. Its row
    /// 50 is therefore 10/20, or 0.5, and its last row, 59, is 19/20, or 0.95. The full top colour
    /// is not reached.
    /// </summary>
    [Theory]
    [InlineData(BackgroundColor.linear, 20, 0)]
    [InlineData(BackgroundColor.drittel, 60, 40)]
    public void RowsRunFromTheBottomColourTo95PercentOfTheTop(BackgroundColor style, int rows, int rampStart)
    {
        using var host = new TestHost();
        Config.DesignSettings.backgroundColor = style;
        var g = Gradient(host, sky: false);
        g.Refresh();
        var tex = g.backgroundTexture!;
        Assert.Equal((1, rows), (tex.Width, tex.Height));
        Assert.True(tex.WrapClamp && tex.FilterBilinear);
        for (int i = 0; i <= rampStart; i++) Assert.Equal(_bottom, tex.Pixels[i]);
        Assert.Equal(Color.Lerp(_bottom, _top, 0.95f), tex.Pixels[rows - 1]);
        Assert.Equal(Color.Lerp(_bottom, _top, 0.5f), tex.Pixels[rampStart + 10]);
        Assert.Same(tex, g.img!.Texture);
        Assert.Same(g, UIGradient.uiGradient);
    }

    [Fact]
    public void ScenePresetsReplaceTheColoursOnlyWhenSkyIsOn()
    {
        using var host = new TestHost();
        var g = Gradient(host, sky: false);
        g.skyColor = UIGradient.SkyColor.orange;
        g.Refresh();
        // With sky off, the chosen preset is ignored and the component keeps its own colours.
        Assert.Equal((_top, _bottom), (g.colorTop, g.colorBottom));
        g.sky = true;
        g.Refresh();
        Assert.True(UIGradient.PresetColors(UIGradient.SkyColor.orange, out var top, out var bottom));
        // Refresh writes the preset into the component's colour fields, so the earlier colours are
        // gone afterwards.
        Assert.Equal((top, bottom), (g.colorTop, g.colorBottom));
        Assert.Equal(bottom, g.backgroundTexture!.Pixels[0]);
    }

    /// <summary>
    /// Each row lists the top colour's red, green and blue, then the bottom's. Values are rounded
    /// to four decimals, hence the small tolerance.
    /// </summary>
    [Theory]
    [InlineData(UIGradient.SkyColor.blue, 0.125f, 0.5625f, 1f, 0.625f, 0.90625f, 1f)]
    [InlineData(UIGradient.SkyColor.orange, 1f, 0.4896f, 0.125f, 1f, 0.9375f, 0.625f)]
    [InlineData(UIGradient.SkyColor.green, 0.109375f, 0.875f, 0.6198f, 0.90625f, 1f, 0.625f)]
    [InlineData(UIGradient.SkyColor.purple, 0.7083f, 0.125f, 1f, 1f, 0.625f, 0.875f)]
    [InlineData(UIGradient.SkyColor.red, 1f, 0.125f, 0.34375f, 1f, 0.71875f, 0.625f)]
    [InlineData(UIGradient.SkyColor.space, 0f, 0.0833f, 0.25f, 0f, 0.1458f, 0.25f)]
    [InlineData(UIGradient.SkyColor.beach, 1f, 0.25f, 0.75f, 1f, 0.875f, 0.25f)]
    public void SkyPresets(UIGradient.SkyColor preset, float tr, float tg, float tb, float br, float bg, float bb)
    {
        Assert.True(UIGradient.PresetColors(preset, out var top, out var bottom));
        float[] got = [top.R, top.G, top.B, bottom.R, bottom.G, bottom.B];
        float[] want = [tr, tg, tb, br, bg, bb];
        for (int i = 0; i < 6; i++) Assert.True(MathF.Abs(got[i] - want[i]) < 0.0005f, $"channel {i}: {got[i]} vs {want[i]}");
    }

    [Fact]
    public void AnUnknownPresetKeepsTheColoursAndASceneSkyReachesTheRenderer()
    {
        using var host = new TestHost();
        var g = Gradient(host, sky: true);
        // A value outside the enum: even with sky on, Refresh must leave the colours alone and
        // still make a texture.
        g.skyColor = (UIGradient.SkyColor)99;
        g.sceneSky = true;
        g.Refresh();
        Assert.Equal((_top, _bottom), (g.colorTop, g.colorBottom));
        Assert.Same(g.backgroundTexture, RenderSettings.SkyTexture);
    }
}
