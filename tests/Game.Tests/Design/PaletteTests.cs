/*
 * Checks the six-slot palettes that Resources.GetColors fills from version, outline and palette
 * name, along with the transparent colour and the CK.GetColor conversions. GetColors returns one
 * shared buffer, so a result lasts only until the next look-up, and tests that compare two results
 * copy the first. DesignSettingsScope gives a test its own settings; it has to be created before
 * any setting is changed. Slot 0 is the outline.
 */
using Corekit;
using Engine;

namespace Game.Tests.Design;

public class PaletteTests
{
    /// <summary>
    /// Expected values are written with at most five decimals, so rounding stays well inside this
    /// margin.
    /// </summary>
    const float Tol = 0.0005f;

    /// <summary>
    /// Compares channel by channel; alpha is expected to be opaque unless a caller says otherwise.
    /// </summary>
    static void Near(float r, float g, float b, Color c, float a = 1f)
    {
        Assert.True(MathF.Abs(c.R - r) < Tol && MathF.Abs(c.G - g) < Tol && MathF.Abs(c.B - b) < Tol && MathF.Abs(c.A - a) < Tol,
            $"expected ({r}, {g}, {b}, {a}), got {c}");
    }

    // version, outline, palette, slot, expected rgb
    public static TheoryData<Corekit.Version, UIDesignOutline, UIColors, int, float, float, float> Slots => new()
    {
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.blue, 0, 1f, 1f, 1f },
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.blue, 1, 0.0975f, 0.4564f, 0.75f },
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.blue, 2, 0.19f, 0.6587f, 0.95f },
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.blue, 3, 0f, 0.5f, 1f },
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.blue, 4, 0.75f, 0.9583f, 1f },
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.blue, 5, 0f, 1f, 0.8333f },
        { Corekit.Version.cobalt, UIDesignOutline.colored, UIColors.green, 0, 0f, 0.625f, 0.3125f },
        { Corekit.Version.cobalt, UIDesignOutline.bluegrey, UIColors.green, 0, 0.28125f, 0.3125f, 0.375f },
        { Corekit.Version.juniper, UIDesignOutline.bluegrey, UIColors.red, 0, 0.28125f, 0.3125f, 0.375f },
        { Corekit.Version.cobalt, UIDesignOutline.white, UIColors.red, 4, 1f, 0f, 0.25f },
        { Corekit.Version.cobalt, UIDesignOutline.white, UIColors.red, 5, 1f, 0.1667f, 0f },
        { Corekit.Version.cobalt, UIDesignOutline.black, UIColors.gold, 0, 0f, 0f, 0f },
        { Corekit.Version.cobalt, UIDesignOutline.green, UIColors.gold, 0, 0f, 0.75f, 0.375f },
        { Corekit.Version.cobalt, UIDesignOutline.red, UIColors.gold, 0, 0.875f, 0f, 0.1458f },
        { Corekit.Version.cobalt, UIDesignOutline.blue, UIColors.gold, 0, 0f, 0.3667f, 1f },
        { Corekit.Version.cobalt, UIDesignOutline.gold, UIColors.blue, 0, 1f, 0.5833f, 0f },
        { Corekit.Version.juniper, UIDesignOutline.colored, UIColors.purple, 0, 0.7875f, 0.8123f, 0.875f },
        { Corekit.Version.juniper, UIDesignOutline.colored, UIColors.purple, 1, 1f, 1f, 1f },
        { Corekit.Version.juniper, UIDesignOutline.white, UIColors.dark, 2, 0.02625f, 0.1611f, 0.35f },
        { Corekit.Version.fennel, UIDesignOutline.white, UIColors.grey, 2, 0.66f, 0.6915f, 0.75f },
        { Corekit.Version.saffron, UIDesignOutline.white, UIColors.orange, 2, 1f, 0.4167f, 0f },
        { Corekit.Version.saffron, UIDesignOutline.white, UIColors.dark, 2, 0.02625f, 0.1611f, 0.35f },
    };

    /// <summary>
    /// The outline setting decides slot 0: cobalt's gold palette gets black, green, red or blue
    /// there, each from the outline's own colour. With the colored outline the slot follows the
    /// version and palette instead.
    /// </summary>
    [Theory, MemberData(nameof(Slots))]
    public void PaletteSlotsFollowVersionAndOutline(Corekit.Version version, UIDesignOutline outline, UIColors palette, int slot,
        float r, float g, float b)
    {
        // Here the underscore is a real variable, not a discard, so the scope lives until the
        // method ends and is then disposed.
        using var _ = new DesignSettingsScope(version);
        Config.DesignSettings.uiOutline = outline;
        Near(r, g, b, Resources.GetColors(palette)[slot]);
    }

    [Fact]
    public void CustomOutlineKeepsItsAlphaAndOtherSlotsAreOpaque()
    {
        using var _ = new DesignSettingsScope(Corekit.Version.cobalt);
        Config.DesignSettings.uiOutline = UIDesignOutline.custom;
        Config.DesignSettings.customUIOutlineColor = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        var p = Resources.GetColors(UIColors.purple);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), p[0]);
        // Slot 0 is left out because it carries the custom outline with its alpha of 0.3.
        for (int s = 1; s < 6; s++) Assert.Equal(1f, p[s].A);
    }

    [Fact]
    public void DarkUnderCobaltAndFennelIsCobaltsBlue()
    {
        using var _ = new DesignSettingsScope(Corekit.Version.cobalt);
        // Without the copy, the next look-up would overwrite these values and the buffer would be
        // compared with itself.
        var blue = Resources.GetColors(UIColors.blue).ToArray();
        Config.DesignSettings.version = Corekit.Version.fennel;
        Assert.Equal(blue, Resources.GetColors(UIColors.dark));
    }

    /// <summary>
    /// The number is the first slot that must be black. Juniper starts at 2, so its slots 0 and 1
    /// are not checked here.
    /// </summary>
    [Theory]
    [InlineData(Corekit.Version.cobalt, 0)]
    [InlineData(Corekit.Version.fennel, 0)]
    [InlineData(Corekit.Version.saffron, 0)]
    [InlineData(Corekit.Version.juniper, 2)]
    public void PinkIsBlackAndItsOpenGlowEndNeverShowsAnEarlierLookUp(Corekit.Version version, int firstBlack)
    {
        using var _ = new DesignSettingsScope(version);
        Config.DesignSettings.uiOutline = UIDesignOutline.colored;
        // Fills the shared buffer with gold first, so that a slot the pink look-up leaves
        // unwritten would show up as a colour that is not black.
        Resources.GetColors(UIColors.gold);
        var p = Resources.GetColors(UIColors.pink);
        for (int s = firstBlack; s < 6; s++) Near(0f, 0f, 0f, p[s]);
    }

    [Fact]
    public void SaffronDarkOpenSlotsAreFixedWhateverCameBefore()
    {
        using var _ = new DesignSettingsScope(Corekit.Version.saffron);
        Config.DesignSettings.uiOutline = UIDesignOutline.colored;
        Resources.GetColors(UIColors.gold);
        var afterGold = Resources.GetColors(UIColors.dark).ToArray();
        // Puts different leftovers in the buffer than gold did. If dark left a slot unwritten, the
        // two results would differ.
        Resources.GetColors(UIColors.green);
        Assert.Equal(afterGold, Resources.GetColors(UIColors.dark));
        // Deep navy steps under the navy face.
        Assert.True(afterGold[0].B < afterGold[1].B && afterGold[1].B < afterGold[2].B);
    }

    [Fact]
    public void EveryLookUpReturnsTheOneSharedBufferWithoutAllocating()
    {
        using var _ = new DesignSettingsScope(Corekit.Version.cobalt);
        var first = Resources.GetColors(UIColors.blue);
        var second = Resources.GetColors(UIColors.red);
        Assert.Same(first, second);
        // The first reference now shows red's slot 5, although it was obtained for blue.
        Near(1f, 0.1667f, 0f, first[5]);
        // One more look-up runs before the counter is read, which keeps it out of the measurement.
        Resources.GetColors(UIColors.green);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Cycles through the palette values 0 to 8, each at least eleven times. The counter covers
        // this thread alone, so work on other threads does not disturb it.
        for (int i = 0; i < 100; i++) Resources.GetColors((UIColors)(i % 9));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TransparentColourTakesTheSeparateAlpha()
    {
        using var _ = new DesignSettingsScope();
        Assert.Equal(1f, Config.DesignSettings.transparentColor.A);
        // The colour's own alpha of 1 is ignored in favour of transparentAlpha, here still at its
        // default of 0.5. Below, 0.9 gives way to 0.25 in the same way.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), Resources.GetTransparentImageColor());
        Config.DesignSettings.transparentColor = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        Config.DesignSettings.transparentAlpha = 0.25f;
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), Resources.GetTransparentImageColor());
    }

    /// <summary>
    /// Input is hue in degrees, then saturation, value and alpha in percent. Hue 202 lies between
    /// 180 and 240, so blue is 1, red 0 and green (240 - 202) / 60 = 0.6333. Hue 360 wraps to red,
    /// zero saturation gives a grey of the value, and zero value gives black.
    /// </summary>
    [Theory]
    [InlineData(202f, 100f, 100f, 50f, 0f, 0.6333f, 1f, 0.5f)]
    [InlineData(360f, 100f, 100f, 100f, 1f, 0f, 0f, 1f)]
    [InlineData(123f, 0f, 40f, 100f, 0.4f, 0.4f, 0.4f, 1f)]
    [InlineData(123f, 80f, 0f, 100f, 0f, 0f, 0f, 1f)]
    public void GetColorReadsDesignNotation(float h, float s, float v, float a, float r, float g, float b, float alpha) =>
        Near(r, g, b, CK.GetColor(h, s, v, a), alpha);

    /// <summary>
    /// This overload replaces the alpha and takes it as a fraction from 0 to 1, not in percent like
    /// the one above.
    /// </summary>
    [Fact]
    public void GetColorWithAlphaKeepsTheRgb() =>
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.7f), CK.GetColor(new Color(0.1f, 0.2f, 0.3f, 1f), 0.7f));
}
