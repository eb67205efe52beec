/*
 * Assembles a result bar by hand, runs one frame and checks which variant is shown, in what
 * palette and with which words. Make wires a LevelBarDesign to three SetColor variants, a text and
 * a LevelBarScript, and returns them in a Bar record for the assertions. The tests create the host
 * first and change Config, where they need to, before calling Make. The outcome test leaves the
 * panel design alone and expects the "without" variant, while the colour test selects the bar
 * design.
 */
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class ResultBarTests
{
    sealed record Bar(LevelBarDesign Design, Text Text, SetColor RoundColor, SetColor BarColor, SetColor WithoutColor, LevelBarScript Colors);

    static Bar Make(TestHost host, EndOutcome outcome) => host.Build(() =>
    {
        var root = new SceneObject("Result Bar");
        SetColor Variant(string name, out SceneObject obj)
        {
            obj = new SceneObject(name, root.Transform);
            var w = obj.AddComponent<SetColor>();
            // Purple is none of the palettes the outcomes expect, so a variant that was never
            // repainted can be told from one that was.
            w.color = UIColors.purple;
            w.front = [obj.AddComponent<Image>()];
            return w;
        }
        var round = Variant("round", out var r);
        var bar = Variant("bar", out var b);
        var without = Variant("without", out var w);
        var text = new SceneObject("Text", root.Transform).AddComponent<Text>();
        // The design receives the scene objects r, b and w, while the record keeps the SetColor on
        // each of them, so tests can check both visibility and palette.
        var d = root.AddComponent<LevelBarDesign>();
        (d.endOutcome, d.round, d.bar, d.without, d.endBarText) = (outcome, r, b, w, [text]);
        // These colour variants hang below the bar variant and are active in the scene only while
        // that one is shown, so the colour test depends on the bar design being selected.
        var colours = new SceneObject("Colours", b.Transform).AddComponent<LevelBarScript>();
        colours.mono = new SceneObject("mono", colours.Transform);
        colours.inner = new SceneObject("inner", colours.Transform);
        colours.outer = new SceneObject("outer", colours.Transform);
        return new Bar(d, text, round, bar, without, colours);
    });

    [Theory]
    [InlineData(EndOutcome.Win, "LEVEL COMPLETED", UIColors.blue)]
    [InlineData(EndOutcome.Lose, "LEVEL FAILED", UIColors.grey)]
    [InlineData(EndOutcome.Bonus, "BONUS LEVEL FAILED", UIColors.gold)]
    public void EachOutcomeGetsItsWordsAndPaletteOnTheShownVariantOnly(EndOutcome outcome, string words, UIColors palette)
    {
        using var host = new TestHost();
        var bar = Make(host, outcome);
        host.Frame();
        Assert.Equal(words, bar.Text.Value);
        Assert.Equal([false, false, true], new[] { bar.RoundColor, bar.BarColor, bar.WithoutColor }.Select(c => c.SceneObject.ActiveSelf));
        // Hidden variants must keep their purple: a win gives purple, purple, blue.
        Assert.Equal((UIColors.purple, UIColors.purple, palette), (bar.RoundColor.color, bar.BarColor.color, bar.WithoutColor.color));
        // The shown variant is repainted in the outcome's palette at once.
        Assert.Equal(Resources.GetColors(palette)[2], bar.WithoutColor.front![0]!.Color);
    }

    [Theory]
    [InlineData(UIColorDesign.mono, 0)]
    [InlineData(UIColorDesign.inner, 1)]
    [InlineData(UIColorDesign.outer, 2)]
    public void TheBarDesignAndColourDesignPickTheirVariants(UIColorDesign colours, int shown)
    {
        using var host = new TestHost();
        Config.DesignSettings.uiEndPanelDesign = UIEndPanelDesign.bar;
        Config.DesignSettings.uiColorDesign = colours;
        var bar = Make(host, EndOutcome.Win);
        host.Frame();
        Assert.True(bar.BarColor.SceneObject.ActiveSelf);
        Assert.False(bar.WithoutColor.SceneObject.ActiveSelf);
        // The order matches the index in the test data, so inner with index 1 expects false, true,
        // false. ActiveSelf reads each object's own flag, not its parent's.
        var v = new[] { bar.Colors.mono!, bar.Colors.inner!, bar.Colors.outer! };
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, v[i].ActiveSelf);
    }
}
