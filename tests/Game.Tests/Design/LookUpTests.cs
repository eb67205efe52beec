/*
 * Checks what Resources returns for shapes, fonts, icons and text shadows under different design
 * settings. Shapes and icons are asked of an instance, while fonts and shadows go through static
 * methods. Tests set the static Config.DesignSettings after creating their host and then look up
 * straight away, since a look-up reads the settings at the time of the call. Values outside the
 * enums are included to pin down the fallbacks.
 */
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class LookUpTests
{
    static Resources NewResources(TestHost host) =>
        host.Build(() => new SceneObject("Resources").AddComponent<Resources>());

    /// <summary>
    /// Round gives 100 throughout in both rows, whereas the other shapes also depend on the colour
    /// design: rounded is 37.5, 37.5, 30, 25 for outer but 37.5, 32.5, 32.5, 27.5 for inner. If
    /// either setting is unknown, the values are all zero.
    /// </summary>
    [Theory]
    [InlineData(UIShapeDesign.round, UIColorDesign.mono, 100f, 100f, 100f, 100f)]
    [InlineData(UIShapeDesign.round, UIColorDesign.inner, 100f, 100f, 100f, 100f)]
    [InlineData(UIShapeDesign.rounded, UIColorDesign.outer, 37.5f, 37.5f, 30f, 25f)]
    [InlineData(UIShapeDesign.rounded, UIColorDesign.inner, 37.5f, 32.5f, 32.5f, 27.5f)]
    [InlineData(UIShapeDesign.edge, UIColorDesign.mono, 20f, 20f, 15f, 12.5f)]
    [InlineData(UIShapeDesign.edge, UIColorDesign.inner, 20f, 15f, 15f, 10f)]
    [InlineData((UIShapeDesign)7, UIColorDesign.inner, 0f, 0f, 0f, 0f)]
    [InlineData(UIShapeDesign.edge, (UIColorDesign)7, 0f, 0f, 0f, 0f)]
    public void ButtonShapeFollowsShapeAndColourDesign(UIShapeDesign shape, UIColorDesign colors, float a, float b, float c, float d)
    {
        using var host = new TestHost();
        var res = NewResources(host);
        Config.DesignSettings.uiShapeDesign = shape;
        Config.DesignSettings.uiColorDesign = colors;
        var block = res.GetShape(UIType.Button);
        Assert.Equal((a, b, c, d, 0f, 0f), (block.a, block.b, block.c, block.d, block.e, block.f));
        // Each call returns a new block, so a caller may keep one across look-ups, unlike the
        // shared colour buffer.
        Assert.NotSame(block, res.GetShape(UIType.Button));
        var panel = res.GetShape(UIType.Panel);
        Assert.Equal((0f, 0f, 0f, 0f, 0f, 0f), (panel.a, panel.b, panel.c, panel.d, panel.e, panel.f));
    }

    [Theory]
    [InlineData(UIFont.Heavitas, 0)]
    [InlineData(UIFont.Valken, 1)]
    [InlineData(UIFont.Tommy, 2)]
    [InlineData(UIFont.Titan, 3)]
    [InlineData(UIFont.Sans, 4)]
    [InlineData((UIFont)9, 0)]
    public void FontFollowsTheSettingAndNeedsAnInstance(UIFont font, int index)
    {
        using var host = new TestHost();
        Config.DesignSettings.uiFont = font;
        // Asked before any Resources component exists, the static look-up returns null and does
        // not throw.
        Assert.Null(Resources.GetFont());
        var res = NewResources(host);
        Assert.Equal(res.fonts[index], Resources.GetFont());
        // Without five different fonts, a wrong index could pass the check above.
        Assert.Equal(5, res.fonts.Distinct().Count());
    }

    [Fact]
    public void IconsComeFromTheVersionsSetAndSaffronBorrowsFennels()
    {
        using var host = new TestHost();
        var res = NewResources(host);
        // One-pixel textures are enough, as they are compared by reference and not by content.
        var c = new Texture2D(1, 1, "c"); var j = new Texture2D(1, 1, "j"); var f = new Texture2D(1, 1, "f");
        var ad = new Texture2D(1, 1, "ad");
        res.cobalt.haptic = c; res.juniper.haptic = j; res.fennel.haptic = f; res.fennel.ad = ad;
        res.fennel.settings = new Texture2D(1, 1, "fs");
        (Corekit.Version, Texture2D)[] cases = [(Corekit.Version.cobalt, c), (Corekit.Version.juniper, j), (Corekit.Version.fennel, f), (Corekit.Version.saffron, f)];
        foreach (var (version, expected) in cases)
        {
            Config.DesignSettings.version = version;
            Assert.Same(expected, res.GetIcon(UIIcon.Haptic));
        }
        // The loop ended on saffron, so this and the next look-up read Fennel's set. The unknown
        // icon 42 falls back to the ad picture.
        Assert.Same(res.fennel.settings, res.GetIcon(UIIcon.Settings));
        Assert.Same(ad, res.GetIcon((UIIcon)42));
    }

    [Fact]
    public void ShadowsPileUpDisabledAndOnlyTheNewOneFollowsTheSettings()
    {
        using var host = new TestHost();
        var obj = host.Build(() => new SceneObject("Text"));
        // Each call adds a component: the first is off because the setting is off, the second
        // because None is asked for, and the third is on. Turning the setting back on does not
        // wake the first.
        Config.DesignSettings.textShadow = false;
        Resources.SetShadow(obj, UIShadow.ShadowEnabled);
        Config.DesignSettings.textShadow = true;
        Resources.SetShadow(obj, UIShadow.None);
        Resources.SetShadow(obj, UIShadow.ShadowEnabled);
        var shadows = obj.Components.OfType<DropShadow>().ToList();
        Assert.Equal([false, false, true], shadows.Select(s => s.Enabled));
        Assert.Equal(Config.DesignSettings.Colors.shadowColor, shadows[2].Color);
        Assert.Equal(new System.Numerics.Vector2(1.5f, -3f), shadows[2].Distance);
    }
}
