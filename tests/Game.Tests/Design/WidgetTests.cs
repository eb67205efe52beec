/*
 * Checks the small design widgets one by one: palette painting, text font, icon pictures, bar
 * corners, the start hint, the coin bar, the game title and the see-through image. Each test
 * creates a host, sets the Config options it depends on, and builds just the objects the widget
 * needs. The widgets then do their work during the build, in the next frame or on an explicit
 * Init, and the test reads the result from the Image or Text beside them. Icons and fonts also
 * need a Resources component in the scene.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class WidgetTests
{
    static Image Img(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<Image>();

    [Fact]
    public void SetColorPaintsEachLayerFromItsSlotAndSkipsMissingImages()
    {
        using var host = new TestHost();
        Config.DesignSettings.version = Corekit.Version.fennel;
        var (widget, layers) = host.Build(() =>
        {
            var root = new SceneObject("Bar");
            // The order matters below: index 0 is the background, then back, front, icon and
            // gloss.
            var imgs = new[] { Img(root, "o"), Img(root, "b"), Img(root, "f"), Img(root, "i"), Img(root, "g") };
            var w = root.AddComponent<SetColor>();
            w.color = UIColors.blue;
            // The null entry stands for an unassigned image; painting has to step over it and
            // still reach the other layers.
            w.background = [imgs[0], null];
            w.back = [imgs[1]];
            w.front = [imgs[2]];
            w.icon = [imgs[3]];
            w.gloss = [imgs[4]];
            return (w, imgs);
        });
        Assert.Equal(Color.White, layers[0].Color);
        // Row i belongs to layers[i + 1], since the background at index 0 is expected to stay
        // white and is checked on its own.
        float[][] want = [[0.0975f, 0.4564f, 0.75f], [0.19f, 0.6587f, 0.95f], [0f, 0.5f, 1f], [0.75f, 0.9583f, 1f]];
        for (int i = 0; i < 4; i++)
        {
            var c = layers[i + 1].Color;
            // Adds up the three channel differences and allows 0.002 in total, as the expected
            // values are written with at most four decimals.
            Assert.True(MathF.Abs(c.R - want[i][0]) + MathF.Abs(c.G - want[i][1]) + MathF.Abs(c.B - want[i][2]) < 0.002f, $"layer {i + 1}: {c}");
        }
        // Another palette only shows when the widget runs again.
        widget.color = UIColors.red;
        Assert.Equal(Color.White, layers[0].Color);
        // Read after the palette was assigned but before Init, so a difference afterwards comes
        // from Init and not from the assignment.
        var before = layers[2].Color;
        widget.Init();
        Assert.NotEqual(before, layers[2].Color);
    }

    [Theory]
    [InlineData(UIFont.Tommy, FontStyle.Normal)]
    [InlineData(UIFont.Sans, FontStyle.Bold)]
    public void TextsTakeTheDesignFontInCapitals(UIFont font, FontStyle style)
    {
        using var host = new TestHost();
        Config.DesignSettings.uiFont = font;
        var text = host.Build(() =>
        {
            new SceneObject("Kit").AddComponent<Resources>();
            var t = new SceneObject("Label").AddComponent<Text>();
            t.Value = "tap to start";
            // Added after the text got its lower-case value, so there is something to turn into
            // capitals.
            t.SceneObject.AddComponent<TextScript>();
            return t;
        });
        host.Frame();
        Assert.Equal(("TAP TO START", Resources.GetFont(), style), (text.Value, text.Font, text.FontStyle));
        // The comparison above would also hold if both fonts were null; this rules that out.
        Assert.NotNull(text.Font);
        // Without a shadow in the design the text carries a disabled one only.
        Assert.False(Assert.Single(text.SceneObject.Components.OfType<DropShadow>()).Enabled);
    }

    [Fact]
    public void IconsShowTheVersionsPictureAndNeedTheLookUpService()
    {
        using var host = new TestHost();
        Config.DesignSettings.version = Corekit.Version.saffron;
        // Built while the scene has no Resources component, so this part has to come before "Kit"
        // is created. Init then leaves the texture null.
        var lone = host.Build(() => new SceneObject("Lone").AddComponent<Image>());
        lone.SceneObject.AddComponent<IconScript>().Init(UIIcon.Settings, true);
        Assert.Null(lone.Texture);
        var (res, img) = host.Build(() =>
        {
            var r = new SceneObject("Kit").AddComponent<Resources>();
            // Only the fennel slot is filled although the version is saffron: the settings icon
            // for saffron is expected to come from the fennel set.
            r.fennel.settings = new Texture2D(2, 2, "fennel settings");
            var i = new SceneObject("Icon").AddComponent<Image>();
            i.SceneObject.AddComponent<IconScript>().uiIcon = UIIcon.Settings;
            return (r, i);
        });
        host.Frame();
        Assert.Same(res.fennel.settings, img.Texture);
    }

    [Theory]
    [InlineData(UIShapeDesign.round, 30f)]
    [InlineData(UIShapeDesign.rounded, 15f)]
    [InlineData(UIShapeDesign.edge, 7.5f)]
    [InlineData((UIShapeDesign)5, 3f)]
    public void BarEndsFollowTheShapeDesign(UIShapeDesign shape, float radius)
    {
        using var host = new TestHost();
        Config.DesignSettings.uiShapeDesign = shape;
        var bar = host.Build(() =>
        {
            var obj = new SceneObject("Bar");
            // The height of 60 gives the expected radii: 30 is a half of it for round, 15 a
            // quarter for rounded and 7.5 an eighth for edge.
            obj.AddComponent<RectTransform>().SetSize(400f, 60f);
            var i = obj.AddComponent<Image>();
            // A starting radius that no known shape produces here. The undefined shape value 5
            // expects it back, so an unknown shape must leave the corners alone.
            i.SetCornerRadius(3f);
            obj.AddComponent<BarDesign>();
            return i;
        });
        host.Frame();
        Assert.Equal(new Vector4(radius), bar.CornerRadii);
    }

    [Theory]
    [InlineData(Corekit.Version.cobalt, true)]
    [InlineData(Corekit.Version.fennel, false)]
    [InlineData(Corekit.Version.juniper, false)]
    [InlineData(Corekit.Version.saffron, false)]
    public void OnlyCobaltBacksTheStartHint(Corekit.Version version, bool backing)
    {
        using var host = new TestHost();
        Config.DesignSettings.version = version;
        var hint = host.Build(() =>
        {
            var obj = new SceneObject("Hint");
            var h = obj.AddComponent<StartCondition>();
            h.image = obj.AddComponent<Image>();
            h.text = new SceneObject("Text", obj.Transform).AddComponent<Text>();
            // Starts disabled, so finding it enabled later proves that StartCondition switched it
            // on; this holds for all four versions, while the image's state differs.
            h.text.Enabled = false;
            return h;
        });
        host.Frame();
        Assert.Equal((backing, true, "SLIDE TO FUSE"), (hint.image!.Enabled, hint.text!.Enabled, hint.text.Value));
    }

    [Fact]
    public void CoinBarHidesItselfEachTimeItIsEnabledAndTitleAndSeeThroughFollowTheConfiguration()
    {
        using var host = new TestHost();
        var (coins, title, glass) = host.Build(() =>
        {
            var c = new SceneObject("Coins");
            c.AddComponent<CoinBar>();
            var t = new SceneObject("Title").AddComponent<Text>();
            t.SceneObject.AddComponent<GameTitleText>();
            var g = new SceneObject("Glass").AddComponent<Image>();
            g.SceneObject.AddComponent<TransparentImageColor>();
            return (c, t, g);
        });
        host.Frame();
        Assert.False(coins.ActiveSelf);
        coins.SetActive(true);
        // No frame runs after SetActive(true), so the bar must hide itself within that very call.
        Assert.False(coins.ActiveSelf);
        Assert.Equal("Mergetide", title.Value);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), glass.Color);
    }
}
