/*
 * Checks the geometry and state of Image without a canvas or host. The images are created
 * directly, given a fill, corner radii or a texture, and asked for the resulting rectangle,
 * texture coordinates or angles. Settings are brought into range when stored, and each real change
 * raises Version.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Math.Clamp returns NaN for NaN, so that input needs a rule of its own: it is stored as 0,
    /// while infinity becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountIsClamped(float given, float stored) =>
        Assert.Equal(stored, new Image { FillAmount = given }.FillAmount);

    // method, origin, amount -> filled part of a (10, 20, 200 x 100) rectangle
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10, 20, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160, 20, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 10, 20, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 10, 70, 200, 50)]
    [InlineData(FillMethod.Horizontal, 0, 0f, 10, 20, 0, 100)]
    [InlineData(FillMethod.Radial360, 0, 0.3f, 10, 20, 200, 100)]
    public void FillRectCoversTheFilledPart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // Origin 1 measures from the far side: a quarter of 200 is 50, so the part starts at 10 +
        // 150 = 160. A radial fill keeps the whole rectangle, because its part is described by
        // angles.
        var img = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        LayoutTests.AssertRect([x, y, w, h], img.FillRect(new Rect(10, 20, 200, 100)));
    }

    [Fact]
    public void SimpleImagesIgnoreTheFillAmount()
    {
        var img = new Image { FillAmount = 0.1f };
        Assert.Equal(new Rect(0, 0, 50, 50), img.FillRect(new Rect(0, 0, 50, 50)));
    }

    [Fact]
    public void FillUvMatchesTheFilledPart()
    {
        // Filling 0.4 from the right starts at 1 - 0.4 = 0.6 of the picture's width.
        var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillOrigin = Image.OriginRight, FillAmount = 0.4f };
        LayoutTests.AssertRect([0.6f, 0, 0.4f, 1], img.FillUv());
    }

    [Theory]
    [InlineData(0, true, -90f, -90f)]
    [InlineData(2, false, 90f, 90f)]
    [InlineData(3, true, 180f, -90f)]
    public void RadialSweepStartsAtTheOrigin(int origin, bool clockwise, float start, float sweep)
    {
        // A quarter fill sweeps 360 x 0.25 = 90 degrees, negative when clockwise. The start angle
        // comes from the origin: -90 for 0, 90 for 2, 180 for 3.
        var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = 0.25f };
        Assert.Equal((start, sweep), img.RadialSweep());
    }

    // radii, size -> fitted radii
    [Theory]
    [InlineData(10, 200, 60, 10)]     // small radius untouched
    [InlineData(100, 200, 60, 30)]    // "round" on a 60-high bar becomes a pill
    [InlineData(37.5f, 60, 60, 30)]   // square: limited by both sides
    [InlineData(-5, 100, 100, 0)]
    public void CornerRadiiFitTheRectangle(float r, float w, float h, float fitted)
    {
        // Two radii share a side, so they shrink by side / sum: 100 + 100 on a side of 60 gives
        // 0.3 and a radius of 30. Negative radii become 0.
        var radii = Image.FitCornerRadii(new Vector4(r), new Vector2(w, h));
        Assert.True(Vector4.Distance(new Vector4(fitted), radii) < 1e-3f, $"{radii}");
    }

    [Fact]
    public void UnevenRadiiShrinkTogether()
    {
        // Top corners 60 + 40 on a 50-wide box must halve; the bottom ones shrink by the same factor.
        var fitted = Image.FitCornerRadii(new Vector4(60, 40, 10, 0), new Vector2(50, 500));
        Assert.Equal(new Vector4(30, 20, 5, 0), fitted);
    }

    // texture size, preserve aspect -> picture part of a (0, 0, 200 x 100) rectangle
    [Theory]
    [InlineData(50, 50, true, 50, 0, 100, 100)]    // square picture: centred across
    [InlineData(400, 100, true, 0, 25, 200, 50)]   // wide picture: centred up and down
    [InlineData(50, 50, false, 0, 0, 200, 100)]    // stretched
    public void PictureRectKeepsProportionsWhenAsked(int tw, int th, bool preserve, float x, float y, float w, float h)
    {
        // The smaller ratio wins: 400 x 100 allows 200 / 400 = 0.5 across, giving 200 x 50 with 25
        // left above and below.
        var img = new Image { Texture = new Texture2D(tw, th), PreserveAspect = preserve };
        LayoutTests.AssertRect([x, y, w, h], img.PictureRect(new Rect(0, 0, 200, 100)));
    }

    [Fact]
    public void VersionBumpsOnlyOnRealChanges()
    {
        var img = new Image();
        int v0 = img.Version;
        img.FillAmount = 1f;       // unchanged
        img.Color = Color.White;   // unchanged
        Assert.Equal(v0, img.Version);
        img.FillAmount = 0.5f;
        img.SetCornerRadius(12);
        img.Color = new Color(1, 0, 0, 1);
        // One step for each of the three changes; the corner radius counts once.
        Assert.Equal(v0 + 3, img.Version);
    }
}
