using System.Numerics;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every glyph 10 units wide at size 10 (one unit per size point), to keep sums easy.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize, FontStyle style) => text.Length * fontSize;
    }

    private static readonly MonoMeasurer _mono = new();

    private static string[] Lines(string text, float maxWidth, bool wrap)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, null, 10, FontStyle.Normal, maxWidth, wrap, lines, _mono);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    public static TheoryData<string, float, bool, string[]> Breaks => new()
    {
        { "SLIDE TO FUSE", 200, true, ["SLIDE TO FUSE"] },
        { "SLIDE TO FUSE", 80, true, ["SLIDE TO", "FUSE"] },
        { "SLIDE TO FUSE", 50, true, ["SLIDE", "TO", "FUSE"] },
        { "SLIDE TO FUSE", 50, false, ["SLIDE TO FUSE"] },
        { "LEVEL\nCOMPLETED", 500, true, ["LEVEL", "COMPLETED"] },
        { "ABCDEFGH", 30, true, ["ABC", "DEF", "GH"] },   // a word too long for the box is cut
        { "A  B", 10, true, ["A", "B"] },                  // runs of spaces vanish at a break
        { "", 100, true, [""] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void BreaksAtSpacesAndNewLines(string text, float width, bool wrap, string[] expected) =>
        Assert.Equal(expected, Lines(text, width, wrap));

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var text = new Text { Value = "GO GO", BestFit = true, MinFontSize = 5, MaxFontSize = 40, Wrap = false };
        var lines = new List<TextLine>();
        // 5 glyphs at size s are 5s wide: a 100-wide box allows 20; its 30 height allows 25 (1.2 per size).
        Assert.Equal(20f, TextLayout.Layout(text, new Vector2(100, 30), lines, _mono));
        Assert.Equal(100f, lines[0].Width);
        // Nothing fits: the minimum.
        Assert.Equal(5f, TextLayout.Layout(text, new Vector2(10, 2), lines, _mono));
        // Without best fit the text's own size stands.
        text.BestFit = false;
        text.FontSize = 33;
        Assert.Equal(33f, TextLayout.Layout(text, new Vector2(10, 2), lines, _mono));
    }

    // alignment -> origin of line 0 of 2 (each 10 high, 40 wide) in a (0, 0, 100 x 50) box
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 40)]
    [InlineData(TextAnchor.UpperRight, 60, 40)]
    [InlineData(TextAnchor.MiddleCenter, 30, 25)]
    [InlineData(TextAnchor.LowerCenter, 30, 10)]
    public void LineOriginFollowsAlignment(TextAnchor alignment, float x, float y) =>
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(new Rect(0, 0, 100, 50), alignment, 40, 0, 2, 10));

    [Fact]
    public void FallbackMeasurerUsesFiftyFivePercentPerGlyph()
    {
        Text.Measurer = null!;
        Assert.Same(FallbackTextMeasurer.Instance, Text.Measurer);
        Assert.Equal(4 * 20 * 0.55f, Text.Measurer.MeasureWidth("ABCD", null, 20, FontStyle.Bold), 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 32f)]
    [InlineData(48f, 48f)]
    public void FontSizeStaysUsable(float given, float stored) =>
        Assert.Equal(stored, new Text { FontSize = given }.FontSize);
}
