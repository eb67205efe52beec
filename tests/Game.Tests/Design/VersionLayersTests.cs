/*
 * Takes the running game scene through menu, settings and play, and starts the loading scene in a
 * second test, comparing the variants' active flags at each stop. OnlyOne does the comparing and
 * needs its variants in the order cobalt, fennel, juniper, saffron, because it matches their
 * position with the numeric value of the version. The steps in the game scene build on each other:
 * settings are opened before they are read, and the menu is reopened before the tap that starts
 * play.
 */
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;
using Game.Tests.Scene;
using Game.Tests.Screens;

namespace Game.Tests.Design;

/// <summary>Each design version shows its own variant, and only it, on every layer of both scenes.</summary>
public class VersionLayersTests
{
    /// <summary>
    /// For a version with value 2 the expected flags are false, false, true, false. ActiveSelf
    /// ignores the parents, so a layer can be checked while it is itself hidden. A null or missing
    /// variant throws instead of passing.
    /// </summary>
    static void OnlyOne(Corekit.Version version, string layer, params SceneObject?[] variants)
    {
        for (int i = 0; i < 4; i++)
            Assert.True(variants[i]!.ActiveSelf == (i == (int)version), $"{layer}: variant {(Corekit.Version)i} shown = {variants[i]!.ActiveSelf}");
    }

    [Theory]
    [MemberData(nameof(DesignVersions.All), MemberType = typeof(DesignVersions))]
    public void TheGameSceneShowsTheChosenVariantOnEveryLayer(Corekit.Version version)
    {
        using var f = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = version);
        f.UntilReady();
        var layers = CanvasChecker.scr!;
        var menu = layers.menu!.GetComponent<MenuScript>()!;
        var level = layers.level!.GetComponent<LevelScript>()!;
        OnlyOne(version, "menu", menu.cobalt, menu.fennel, menu.juniper, menu.saffron);
        OnlyOne(version, "level", level.cobalt, level.fennel, level.juniper, level.saffron);

        StaticObjects.scr!.OpenSettings();
        f.Host.Frame();
        var s = layers.settings!.GetComponent<SettingsScript>()!;
        var settings = new[] { s.cobalt.settings, s.fennel.settings, s.juniper.settings, s.saffron.settings };
        OnlyOne(version, "settings", settings);
        // Every button of the version's screen was dressed by the builder.
        var buttons = new List<ButtonScript>();
        settings[(int)version]!.GetComponentsInChildren(buttons);
        // Assert.All passes on an empty list, so this minimum keeps the next check from succeeding
        // without having looked at a button.
        Assert.True(buttons.Count >= 4);
        Assert.All(buttons, b => Assert.True(b.button.d.c > 0f && b.button.scalingTransform != null, b.Name + " was never built"));
        StaticObjects.scr.OpenMenu();

        f.TapToStart();
        var game = Corekit.GameScript.scr!;
        OnlyOne(version, "game", game.cobalt.version, game.fennel.version, game.juniper.version, game.saffron.version);
        // The dots of this version's template, in a row that pops in.
        CK.Stages(3);
        // Exactly three means the row held no dots before CK.Stages(3) was called.
        Assert.Equal(3, StageScript.scr!.stagePointScripts.Count);
        // The template name ends in the version's first letter as a capital: cobalt gives "Stage
        // Dot C".
        Assert.Equal("Stage Dot " + char.ToUpperInvariant(version.ToString()[0]), StageScript.scr.stagePoint!.Name);
    }

    [Theory]
    [MemberData(nameof(DesignVersions.All), MemberType = typeof(DesignVersions))]
    public void TheLoadingSceneShowsTheChosenVariant(Corekit.Version version)
    {
        using var f = new Game.Tests.Shell.ShellFixture();
        // Set between creating the fixture and starting it, so the choice is in place before the
        // loading scene comes up.
        Config.DesignSettings.version = version;
        f.Start();
        f.Host.Frames(2);
        // Single throws unless exactly one LoadScript exists, so a duplicate loading screen fails
        // here too.
        var load = RaceSceneFixture.FindAll<LoadScript>().Single();
        OnlyOne(version, "loading", load.cobalt, load.fennel, load.juniper, load.saffron);
        var shown = new[] { load.cobalt, load.fennel, load.juniper, load.saffron }[(int)version]!;
        Assert.NotNull(shown.GetComponent<RawImage>()!.Texture);
        // The title is compared in capitals, whatever the casing in the configuration.
        Assert.Equal(Config.Settings.gameTitle.ToUpperInvariant(), shown.GetComponentInChildren<GameTitleText>()!.GetComponent<Text>()!.Value);
    }
}
