/*
 * Runs the race scene under each design version and checks that the menu and level layers show the
 * variant of that version and hide the other three, also after variants were switched on by hand.
 * A real tap then proves that the visible menu's settings button can be reached. A version number
 * that matches no variant must change nothing.
 */
using System.Numerics;
using Corekit;
using Engine;
using Game.Tests.Scene;

namespace Game.Tests.Screens;

public class MenuLevelScreenTests
{
    /// <summary>
    /// The order must follow the numbers of Corekit.Version, because the callers use a version as
    /// the index: juniper is 2 and so is its place here.
    /// </summary>
    private static SceneObject?[] Variants(VersionScreen s) => new[] { s.cobalt, s.fennel, s.juniper, s.saffron };

    private static void AssertShows(VersionScreen screen, Corekit.Version version)
    {
        var all = Variants(screen);
        for (int i = 0; i < 4; i++) Assert.Equal(i == (int)version, all[i]!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(DesignVersions.All), MemberType = typeof(DesignVersions))]
    public void MenuAndLevelLayersShowTheVersionInUseEachTimeTheyOpen(Corekit.Version version)
    {
        using var f = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = version);
        f.UntilReady();
        var layers = CanvasChecker.scr!;
        var menu = layers.menu!.GetComponent<MenuScript>()!;
        var level = layers.level!.GetComponent<LevelScript>()!;
        AssertShows(menu, version);
        AssertShows(level, version);

        // Variants the scene left switched on are put right the next time the layers open.
        foreach (var v in Variants(menu).Concat(Variants(level))) v!.SetActive(true);
        // The two presses lead away from the menu and back to it, which makes the layers choose
        // their variant again.
        f.Host.Key(Key.Escape);
        f.Host.Key(Key.Escape);
        Assert.True(layers.menu.ActiveSelf);
        AssertShows(menu, version);
        AssertShows(level, version);

        // The settings button of the version's own menu is the one a player can reach.
        f.Host.RunUntil(() => f.OpenSpot() != null, 120);
        var own = Variants(menu)[(int)version]!.Transform;
        var button = own.Find("Settings")!.SceneObject;
        var r = RectTransform.Of(button).ScreenRect;
        // It stands clear of the title, not half on it.
        var title = Enumerable.Range(0, own.ChildCount).Select(own.GetChild).Single(c => c.SceneObject.Name.StartsWith("Title", StringComparison.Ordinal));
        var t = RectTransform.Of(title.SceneObject).ScreenRect;
        // Two rectangles overlap when their spans cross on both axes. The comparisons are strict,
        // so touching edges pass: a title from 100 to 300 and a button starting at 300 do not
        // overlap.
        Assert.False(r.X < t.X + t.Width && t.X < r.X + r.Width && r.Y < t.Y + t.Height && t.Y < r.Y + r.Height,
            $"settings button {r} overlaps the title {t}");
        f.Host.Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Assert.True(layers.settings!.ActiveSelf);
    }

    [Fact]
    public void AVersionOutsideTheFourLeavesTheLayersAsTheyAre()
    {
        using var f = new RaceSceneFixture();
        var before = Config.DesignSettings.version;
        f.UntilReady();
        var menu = CanvasChecker.scr!.menu!.GetComponent<MenuScript>()!;
        // Puts cobalt on beside what is already showing, so that SetVersion would be caught both
        // if it hid everything and if it tidied up.
        menu.cobalt!.SetActive(true);
        Config.DesignSettings.version = (Corekit.Version)(-1);
        menu.SetVersion();
        Assert.True(menu.cobalt.ActiveSelf);
        Assert.True(Variants(menu)[(int)before]!.ActiveSelf);
    }
}
