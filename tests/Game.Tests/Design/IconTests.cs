/*
 * Draws the icon sets from their fonts and checks that the pictures are filled, uncut and
 * distinct, and that bad fonts or missing glyphs give blank icons and a log line.
 * IconLibrary.Build turns a SetSource into ten textures, which Pictures puts in a fixed order for
 * comparison. Ink and Difference measure alpha only, so colour plays no part. The last test goes
 * through Resources, where the design version picks the set.
 */
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class IconTests
{
    /// <summary>
    /// The order has to match UIIcon, because a failure message below turns the index back into
    /// that enum.
    /// </summary>
    static Texture2D[] Pictures(Resources.Icons i) =>
        [i.@lock!, i.ad!, i.shop!, i.settings!, i.sound!, i.haptic!, i.back!, i.restart!, i.alert!, i.x!];

    /// <summary>
    /// Mean alpha over the picture: 0 is blank, 1 is fully covered.
    /// </summary>
    static float Ink(Texture2D t) => t.Pixels.Sum(p => p.A) / t.Pixels.Length;

    /// <summary>Mean difference of coverage, pixel by pixel.</summary>
    static float Difference(Texture2D a, Texture2D b)
    {
        // Walks a's pixels and uses the same index in b, so both pictures must have the same size.
        float diff = 0f;
        for (int i = 0; i < a.Pixels.Length; i++) diff += MathF.Abs(a.Pixels[i].A - b.Pixels[i].A);
        return diff / a.Pixels.Length;
    }

    public static TheoryData<string> SetNames => new() { "cobalt", "juniper", "fennel" };

    /// <summary>
    /// Any name other than the first two gives Fennel, so a new entry in SetNames needs its own
    /// case here.
    /// </summary>
    static IconLibrary.SetSource Source(string name) => name switch
    {
        "cobalt" => IconLibrary.Cobalt,
        "juniper" => IconLibrary.Juniper,
        _ => IconLibrary.Fennel,
    };

    [Theory, MemberData(nameof(SetNames))]
    public void EverySetHasTenDrawnDistinctIconsThatFitTheirPicture(string set)
    {
        using var host = new TestHost();
        var pictures = Pictures(IconLibrary.Build(Source(set)));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("icon font"));
        foreach (var p in pictures)
        {
            Assert.Equal((IconLibrary.PictureSize, IconLibrary.PictureSize), (p.Width, p.Height));
            float ink = Ink(p);
            // Rules out both an empty picture and one that is nearly a solid block.
            Assert.InRange(ink, 0.05f, 0.75f);
            // Nothing is cut at the picture's edge.
            for (int i = 0; i < p.Width; i++)
            {
                Assert.True(p.GetPixel(i, 0).A < 0.5f && p.GetPixel(i, p.Height - 1).A < 0.5f, $"{p.Name} touches top or bottom");
                Assert.True(p.GetPixel(0, i).A < 0.5f && p.GetPixel(p.Width - 1, i).A < 0.5f, $"{p.Name} touches a side");
            }
        }
        // Starting b after a compares each of the 45 pairs once and no picture with itself.
        for (int a = 0; a < 10; a++)
            for (int b = a + 1; b < 10; b++)
                Assert.True(Difference(pictures[a], pictures[b]) > 0.02f, $"{pictures[a].Name} and {pictures[b].Name} look alike");
    }

    [Fact]
    public void TheThreeSetsLookDifferentIconByIcon()
    {
        var sets = new[] { IconLibrary.Cobalt, IconLibrary.Juniper, IconLibrary.Fennel }.Select(s => Pictures(IconLibrary.Build(s))).ToArray();
        for (int icon = 0; icon < 10; icon++)
        for (int a = 0; a < 3; a++)
        for (int b = a + 1; b < 3; b++)
        {
            Assert.True(Difference(sets[a][icon], sets[b][icon]) > 0.02f, $"icon {(UIIcon)icon} of sets {a} and {b} look alike");
        }
    }

    [Fact]
    public void AMissingOrDamagedFontLogsAndLeavesBlankIcons()
    {
        using var host = new TestHost();
        // The with expression makes a changed copy, so the shared Cobalt source keeps its real
        // file name.
        var missing = IconLibrary.Build(IconLibrary.Cobalt with { File = "no-such-font.ttf" });
        Assert.All(Pictures(missing), p => Assert.Equal(0f, Ink(p)));
        string dir = Directory.CreateTempSubdirectory("icons-").FullName;
        try
        {
            var junk = new byte[4096];
            // The fixed seed gives the same junk on each run, so a failure can be repeated.
            new Random(5).NextBytes(junk);
            junk[4] = 0; junk[5] = 3;
            // Damaged or empty data is reported by a null result and a problem text, not by an
            // exception.
            Assert.Null(GlyphFont.TryLoad(junk, out string problem));
            Assert.NotEqual("", problem);
            Assert.Null(GlyphFont.TryLoad([], out _));
        }
        finally { Directory.Delete(dir, true); }
        // Ten icons were asked for, but the missing file is logged once.
        Assert.Single(host.LogLines, l => l.Contains("no-such-font.ttf"));
    }

    [Fact]
    public void AGlyphTheFontLacksIsLoggedAndBlank()
    {
        using var host = new TestHost();
        // A record copy made by with would still share the array, so it is cloned before the
        // change; otherwise Juniper would lose its shop icon for later tests too.
        var codes = (int[])IconLibrary.Juniper.Codepoints.Clone();
        codes[(int)UIIcon.Shop] = 0x10FFF0;
        var set = IconLibrary.Build(IconLibrary.Juniper with { Codepoints = codes });
        Assert.Equal(0f, Ink(set.shop!));
        // One missing glyph must not blank the rest of the set.
        Assert.True(Ink(set.@lock!) > 0.05f);
        Assert.Single(host.LogLines, l => l.Contains("no glyph"));
    }

    [Fact]
    public void TheGameSceneLookUpServiceHandsOutTheVersionsIcons()
    {
        using var host = new TestHost();
        Config.DesignSettings.version = Corekit.Version.saffron;
        var res = host.Build(() =>
        {
            var r = new SceneObject("Kit").AddComponent<Resources>();
            IconLibrary.Assign(r);
            return r;
        });
        Assert.Same(res.fennel.settings, res.GetIcon(UIIcon.Settings));
        // The version is read at each look-up, so the switch takes effect without assigning the
        // icons again.
        Config.DesignSettings.version = Corekit.Version.cobalt;
        Assert.NotSame(res.fennel.settings, res.GetIcon(UIIcon.Settings));
        Assert.True(Ink(res.GetIcon(UIIcon.Settings)!) > 0.05f);
    }
}
