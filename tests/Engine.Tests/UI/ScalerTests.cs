/*
 * Checks how CanvasScaler turns a screen size into pixels per canvas unit. ComputeScaleFactor
 * compares the screen with a reference of 720 x 1280, and the match value weighs width (0) against
 * height (1). That value is either set by hand or, with MatchByAspect, taken from MatchForScreen.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ScalerTests
{
    // A 9:16 phone and anything narrower keeps the reference width; wider screens keep the height.
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(600, 1000, 1f)]   // 0.6
    [InlineData(1536, 2048, 1f)]  // 0.75 tablet
    [InlineData(1920, 1080, 1f)]  // landscape
    [InlineData(599, 1000, 0f)]   // 0.599 floors to 0.5
    [InlineData(0, 1000, 0f)]
    public void MatchRuleByAspect(int w, int h, float match) =>
        Assert.Equal(match, CanvasScaler.MatchForScreen(w, h));

    // screen, match -> pixels per unit, canvas size in reference units
    [Theory]
    [InlineData(1080, 1920, 0f, 1.5f, 720, 1280)]
    [InlineData(1536, 2048, 1f, 1.6f, 960, 1280)]
    [InlineData(450, 800, 0f, 0.625f, 720, 1280)]
    [InlineData(720, 1600, 0f, 1f, 720, 1600)]
    [InlineData(720, 1600, 1f, 1.25f, 576, 1280)]
    public void ScaleWithScreenSize(int w, int h, float match, float scale, float cw, float ch)
    {
        // Match 0 gives w / 720 and match 1 gives h / 1280: for 720 x 1600 at match 1 that is
        // 1.25, leaving 720 / 1.25 = 576 units across.
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        float s = scaler.ComputeScaleFactor(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(cw, w / s, 2);
        Assert.Equal(ch, h / s, 2);
    }

    /// <summary>
    /// The stored 0.5 must be ignored: on 1536 x 2048 it would give about 1.85, while the rule
    /// picks the height and gives 1.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1536, 2048, 1.6f)]
    public void MatchByAspectAppliesTheRule(int w, int h, float scale) =>
        Assert.Equal(scale, new CanvasScaler { MatchByAspect = true, MatchWidthOrHeight = 0.5f }.ComputeScaleFactor(w, h), 4);

    [Fact]
    public void HalfMatchBlendsOnALogScale()
    {
        // Twice the width, the same height: halfway between 2 and 1 on a log scale is sqrt(2).
        var scaler = new CanvasScaler { MatchWidthOrHeight = 0.5f };
        // A plain average of 2 and 1 would give 1.5 instead.
        Assert.Equal(MathF.Sqrt(2f), scaler.ComputeScaleFactor(1440, 1280), 4);
    }

    /// <summary>
    /// Sizes or factors that aren't positive fall back to 1, so callers can divide by the result.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void BadScreenOrReferenceGivesScaleOne(int w, int h)
    {
        Assert.Equal(1f, new CanvasScaler().ComputeScaleFactor(w, h));
        Assert.Equal(1f, new CanvasScaler { ReferenceResolution = Vector2.Zero }.ComputeScaleFactor(1080, 1920));
        Assert.Equal(1f, new CanvasScaler { ScaleMode = CanvasScaleMode.ConstantPixelSize, ConstantScaleFactor = -2 }.ComputeScaleFactor(1080, 1920));
    }

    /// <summary>
    /// NaN is stored as 0, which means matching the width.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void MatchIsClamped(float given, float stored) =>
        Assert.Equal(stored, new CanvasScaler { MatchWidthOrHeight = given }.MatchWidthOrHeight);
}
