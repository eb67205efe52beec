/*
 * Builds buttons through KitButton and checks their layer sizes, label, colours, effects, press
 * animation, haptics and click count. Each test owns a Fixture, sets the design settings it needs,
 * calls Make once and runs a frame before it reads the button. Tests of a rebuild then change the
 * button's fields or the static settings and call Init on the same button. Clicks is raised by the
 * callback that Make hands to the button.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Game.Tests.Design;

public class ButtonTests
{
    sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public int Clicks;

        /// <summary>
        /// The field initialiser has already created the host when this runs, so the version is set
        /// within that host's context. Tests that change more settings do so after constructing the
        /// Fixture for the same reason.
        /// </summary>
        public Fixture() => Config.DesignSettings.version = Corekit.Version.cobalt;

        /// <summary>
        /// The Resources component is added before the button is built, so that look-ups made
        /// during the build find an instance; Resources.GetFont, for one, returns null without it.
        /// </summary>
        public ButtonScript Make(KitButton.Spec spec) => Host.Build(() =>
        {
            new SceneObject("Kit").AddComponent<Resources>();
            var canvas = ShellUi.Canvas("Canvas", 0);
            return KitButton.Build(canvas, spec, UiKit.Centre, Vector2.Zero, () => Clicks++);
        });

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    static float W(SceneObject? o) => RectTransform.Of(o!).SizeDelta.X;

    /// <summary>
    /// The rows give the widths of background, back and front in a, b and c. For Medium, the inner
    /// design narrows back and front alike (320, 305, 305), while outer keeps the back as wide as
    /// the background (320, 320, 305). The icon's x and the gloss start follow.
    /// </summary>
    [Theory]
    [InlineData(UIButtonSize.XSmall, UIColorDesign.inner, 0f, 220f, 205f, 205f, -65f, 155f)]
    [InlineData(UIButtonSize.Small, UIColorDesign.inner, 0f, 270f, 255f, 255f, -90f, 180f)]
    [InlineData(UIButtonSize.Medium, UIColorDesign.inner, 0f, 320f, 305f, 305f, -115f, 205f)]
    [InlineData(UIButtonSize.Medium, UIColorDesign.outer, 0f, 320f, 320f, 305f, -115f, 205f)]
    [InlineData(UIButtonSize.Large, UIColorDesign.mono, 20f, 390f, 375f, 375f, -150f, 250f)]
    [InlineData(UIButtonSize.Round, UIColorDesign.inner, 40f, 90f, 75f, 75f, 0f, 90f)]
    [InlineData(UIButtonSize.SmallIcon, UIColorDesign.outer, 0f, 220f, 220f, 205f, 0f, 155f)]
    public void SizeTableSetsLayerWidthsIconPlateAndGlossStart(UIButtonSize size, UIColorDesign colors, float side,
        float a, float b, float c, float iconX, float glossX)
    {
        using var f = new Fixture();
        // Colour design and side scaling go in before Make, since nothing calls Init again before
        // the sizes are read.
        Config.DesignSettings.uiColorDesign = colors;
        Config.DesignSettings.sideScaling = side;
        var s = f.Make(new KitButton.Spec("B", size, UIColors.blue, "Play", UIIcon.Restart, UIVFX.gloss));
        f.Host.Frame();
        var btn = s.button;
        Assert.Equal((a, b, c, iconX, glossX), (btn.d.a, btn.d.b, btn.d.c, btn.d.d, btn.d.e));
        // The line above compares the button's own numbers; this one compares the widths that
        // really reached the layers, so a right table that is not applied still fails.
        Assert.Equal((a, b, c), (W(btn.background[0]), W(btn.back[0]), W(btn.front[0])));
        Assert.Equal(iconX, btn.icon[0]!.Transform.LocalPosition.X);
        // The gloss starts left of the centre, at the negated value: 205 gives (-205, 0).
        Assert.Equal(new Vector2(-glossX, 0f), btn.vfxGloss![0]!.startPos);
        Assert.Equal(0.875f, btn.scalingTransform!.LocalScale.X);
        // The spec passes "Play" for every size, yet the two icon sizes must hide the label
        // object.
        bool labelShown = size is not (UIButtonSize.Round or UIButtonSize.SmallIcon);
        Assert.Equal(labelShown, btn.buttonText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both rows end at the same distance right of the centre: 32.5 + 160 / 2 and 0 + 225 / 2 are
    /// both 112.5. The icon therefore takes its room from the label's left side.
    /// </summary>
    [Theory]
    [InlineData(true, 160f, 32.5f)]
    [InlineData(false, 225f, 0f)]
    public void LabelSitsBesideTheIconOrCentredAndIsInCapitals(bool withIcon, float width, float x)
    {
        using var f = new Fixture();
        var s = f.Make(new KitButton.Spec("B", UIButtonSize.Small, UIColors.green, "next level", withIcon ? UIIcon.Back : null));
        f.Host.Frame();
        var label = s.button.buttonText!;
        Assert.Equal((width, x), (RectTransform.Of(label.SceneObject).SizeDelta.X, label.Transform.LocalPosition.X));
        Assert.Equal(("NEXT LEVEL", "NEXT LEVEL"), (s.button.text, label.Value));
        // Without an icon the object still exists in the array and is merely inactive, so the
        // index is valid in both cases.
        Assert.Equal(withIcon, s.button.icon[0]!.ActiveSelf);
    }

    [Fact]
    public void SeeThroughButtonsDropOutlineBackAndEffectsAndTheBackgroundSwitchDropsOutlines()
    {
        using var f = new Fixture();
        var s = f.Make(new KitButton.Spec("B", UIButtonSize.Medium, UIColors.red, "X", Vfx: UIVFX.glow, Transparent: true));
        f.Host.Frame();
        var b = s.button;
        Assert.False(b.background[0]!.ActiveSelf);
        Assert.False(b.back[0]!.ActiveSelf);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), b.front[0]!.GetComponent<Engine.Image>()!.Color);
        // The spec asks for a glow, but transparency wins and leaves the component disabled.
        Assert.False(b.vfxGlow![0]!.Enabled);
        Assert.False(b.vfxGloss![0]!.SceneObject.ActiveSelf);

        // Init applies both changes to the existing button. The outline layer stays hidden, now
        // because of the background switch, while back and glow return because the button is no
        // longer transparent.
        b.transparentButton = false;
        Config.DesignSettings.buttonBackground = false;
        b.Init();
        Assert.False(b.background[0]!.ActiveSelf);
        Assert.True(b.back[0]!.ActiveSelf);
        Assert.True(b.vfxGlow![0]!.Enabled);
    }

    [Fact]
    public void GlowPulsesBetweenFaceAndGlowEndAndARebuildRecoloursEveryLayer()
    {
        using var f = new Fixture();
        var s = f.Make(new KitButton.Spec("B", UIButtonSize.Medium, UIColors.blue, "Go", UIIcon.Shop, UIVFX.glow));
        f.Host.Frame();
        var glow = s.button.vfxGlow![0]!;
        // The pulse starts from the face colour, palette slot 2, and ends at slot 5, as the
        // comparison with the red palette at the end confirms.
        Assert.Equal(Hsv.FromDesign(202f, 100f, 100f), glow.startColor);
        Assert.Equal(Hsv.FromDesign(170f, 100f, 100f), glow.endColor);
        // Long enough for the running pulse to have moved the face away from its start colour.
        f.Host.Seconds(0.3f);
        var face = s.button.front[0]!.GetComponent<Engine.Image>()!;
        Assert.NotEqual(glow.startColor, face.Color);

        s.button.uiColor = UIColors.red;
        s.button.Init();
        // GetColors hands out one shared buffer, so the copy keeps red's values whatever look-up
        // comes next.
        var red = Resources.GetColors(UIColors.red).ToArray();
        Assert.Equal(red[1], s.button.back[0]!.GetComponent<Engine.Image>()!.Color);
        Assert.Equal(red[3], s.button.icon[0]!.GetComponent<Engine.Image>()!.Color);
        Assert.Equal((red[2], red[5]), (glow.startColor, glow.endColor));
    }

    [Fact]
    public void OnlyTheChildOfTheColourDesignInUseIsShown()
    {
        using var f = new Fixture();
        var s = f.Make(new KitButton.Spec("B", UIButtonSize.Medium, UIColors.blue, "Go"));
        f.Host.Frame();
        var shine = s.button.scalingTransform!.Find("Shine")!.SceneObject;
        Assert.True(shine.ActiveSelf);
        // Shine belongs to the default colour design. After the switch to mono and a new Init it
        // must be hidden, while the front layer stays.
        Config.DesignSettings.uiColorDesign = UIColorDesign.mono;
        s.button.Init();
        Assert.False(shine.ActiveSelf);
        Assert.True(s.button.front[0]!.ActiveSelf);
    }

    [Fact]
    public void HoldingShrinksTo0875InAboutAFifteenthOfASecondAndReleaseComesBackExactly()
    {
        using var f = new Fixture();
        var s = f.Make(new KitButton.Spec("B", UIButtonSize.Medium, UIColors.blue, "Go"));
        f.Host.Frame();
        var click = s.GetComponent<ButtonClick>()!;
        // The point is taken before the press, while the button still has its full size.
        var centre = RectTransform.Of(s.button.front[0]!).ScreenRect.Center;
        // With game time stopped, the animation can only finish if it runs on unscaled time.
        Time.TimeScale = 0f;
        f.Host.Press(centre);
        f.Host.Frames(4);
        Assert.True(s.Transform.LocalScale.X > 0.875f, "still shrinking after 4 frames");
        f.Host.Frame();
        Assert.Equal(new Vector3(0.875f), s.Transform.LocalScale);
        // Holding on must neither shrink the button further nor let it spring back.
        f.Host.Frames(20);
        Assert.Equal(new Vector3(0.875f), s.Transform.LocalScale);
        f.Host.Release();
        f.Host.Frames(6);
        // Exact equality: the way back has to end on 1 itself, since a small remainder would build
        // up over repeated presses.
        Assert.Equal(Vector3.One, s.Transform.LocalScale);
        Assert.False(click.startAnimate || click.animateUp);
        Assert.Equal(1, f.Clicks);
    }

    /// <summary>
    /// Haptics need both the device's support and the player's switch; with either one off nothing
    /// is played, but the click still counts.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { HapticPattern.LightImpact, HapticPattern.MediumImpact })]
    [InlineData(true, false, new HapticPattern[0])]
    [InlineData(false, true, new HapticPattern[0])]
    public void PressPlaysALightHapticAndTheClickAMediumOne(bool available, bool on, HapticPattern[] expected)
    {
        using var f = new Fixture();
        var platform = PlatformServices.UseRecording();
        Values.hapticAvailable = available;
        Values.hapticOn = on;
        var s = f.Make(new KitButton.Spec("B", UIButtonSize.Medium, UIColors.blue, "Go"));
        f.Host.Frame();
        f.Host.Tap(RectTransform.Of(s.button.front[0]!).ScreenRect.Center);
        Assert.Equal(expected, platform.Haptics.Played);
        Assert.Equal(1, f.Clicks);
    }
}
