/*
 * Checks how the configuration comes together. Launch options go into the preset,
 * Config.DesignVersion, and the design and animation settings copy the preset when they are first
 * used. The tests depend on that order: they create the host, set options or preset values, and
 * only then read the settings. Each TestHost brings its own context, so nothing set in one test
 * reaches another. The remaining tests cover build defaults, the save path, the privacy page and
 * the parsing of design names.
 */
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Shell;

public class ConfigTests
{
    [Fact]
    public void PresetValuesReachTheDesignAndAnimationSettingsAndNothingElse()
    {
        using var host = new TestHost();
        // Written before the settings are read for the first time, because that read makes the
        // copy.
        Config.DesignVersion.version = Corekit.Version.saffron;
        Config.DesignVersion.animationStyle = AnimationStyle.Fade;
        Config.DesignVersion.buttonScaling = 0.5f;

        Assert.Equal(Corekit.Version.saffron, Config.DesignSettings.version);
        Assert.Equal(0.5f, Config.DesignSettings.buttonScaling);
        Assert.Equal(AnimationStyle.Fade, Config.AnimationSettings.animationStyle);
        // Fields without a preset counterpart keep their own defaults.
        Assert.Equal(0.5f, Config.DesignSettings.transparentAlpha);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Config.DesignSettings.customUIOutlineColor);
        Assert.Equal(3.75f, Config.AnimationSettings.fadeSceneSpeed);
        Assert.Equal(0.875f, Config.AnimationSettings.animationPopupScaleDown);
    }

    [Fact]
    public void LaunchDesignSettingsLandInThePresetBeforeTheSettingsCopyIt()
    {
        using var host = new TestHost();
        // Each entry is name=value. The last one names no member of its enum, so the outline keeps
        // its default and the log gets a line about it.
        LaunchOptions.DesignSets = ["uiFont=Titan", "uiShapeDesign=edge", "textShadow=true", "buttonScaling=0.5", "uiOutline=nothing"];
        Assert.Equal(UIFont.Titan, Config.DesignSettings.uiFont);
        Assert.Equal(UIShapeDesign.edge, Config.DesignSettings.uiShapeDesign);
        Assert.True(Config.DesignSettings.textShadow);
        Assert.Equal(0.5f, Config.DesignSettings.buttonScaling);
        // A value that slipped past the command line is left at its default, with one line.
        Assert.Equal(UIDesignOutline.white, Config.DesignSettings.uiOutline);
        Assert.Single(host.LogLines, l => l.Contains("uiOutline"));
    }

    [Fact]
    public void EachEngineContextMakesTheConfigurationAnewFromItsOwnLaunchOptions()
    {
        using var host = new TestHost();
        LaunchOptions.Design = "juniper";
        LaunchOptions.HideInterface = true;
        // This first use of the settings builds them from the options above; the font is then a
        // change made during the run. After the reset the version is juniper again, but the font
        // is back to Tommy.
        Config.DesignSettings.uiFont = UIFont.Titan;
        Assert.Equal((Corekit.Version.juniper, false), (Config.DesignSettings.version, Config.Developer.uiActive));

        // A restart keeps what the launch chose and forgets what the run changed.
        EngineLoop.Reset();
        Assert.Equal(("juniper", true), (LaunchOptions.Design, LaunchOptions.HideInterface));
        Assert.Equal((Corekit.Version.juniper, false, UIFont.Tommy), (Config.DesignSettings.version, Config.Developer.uiActive, Config.DesignSettings.uiFont));

        // A test's own context starts from the defaults, whatever another context chose.
        using (new TestHost())
            Assert.Equal((null, Corekit.Version.fennel, true), (LaunchOptions.Design, Config.DesignSettings.version, Config.Developer.uiActive));
        // Once the inner host is disposed, the outer context is current again with its own
        // configuration.
        Assert.Equal(Corekit.Version.juniper, Config.DesignSettings.version);
    }

    [Fact]
    public void BuildDefaultsOfTheDesignPreset()
    {
        using var host = new TestHost();
        Assert.Equal(Corekit.Version.fennel, Config.DesignSettings.version);
        Assert.Equal(1f, Config.DesignSettings.transparentColor.A);
        Assert.Equal(0.5f, Config.DesignSettings.transparentAlpha);
        Assert.Equal(UIColors.grey, Config.GameSettings.EndPanel.levelEndBarColorLose);
    }

    [Fact]
    public void SaveFilePathIsTheDataFolderFollowedByTheFileName()
    {
        using var host = new TestHost();
        // The path is put together when it is asked for, so a folder set after the host was made
        // still counts.
        App.PersistentDataPath = "/tmp/mergetide-path-check";
        Assert.Equal("/tmp/mergetide-path-check/data.dat", CK.SaveFilePath);
    }

    [Fact]
    public void EveryFreshContextNamesTheGameSoTheSaveKeepsItsFolder()
    {
        using var host = new TestHost();
        Assert.Equal("Mergetide", App.ProductName);
        // The reset has to leave the product name in place, because the save folder is named after
        // it. With another name the game would look for its save elsewhere.
        EngineLoop.Reset();
        Assert.Equal("Mergetide", App.ProductName);
        // where saves were made before the engine had no name of its own: <data home>/Mergetide
        Assert.Equal("Mergetide", Path.GetFileName(App.PersistentDataPath));
    }

    [Fact]
    public void PrivacyPageIsShippedAndAddressedAsAFileBesideTheProgram()
    {
        var uri = new Uri(Config.MarketingSettings.privacyPolicyURL);
        Assert.Equal(Uri.UriSchemeFile, uri.Scheme);
        Assert.True(File.Exists(uri.LocalPath), uri.LocalPath);
        // The page must also pass the check of the opener itself, or the privacy button would lead
        // nowhere even though the file exists.
        Assert.True(DesktopUrlOpener.TryParseAllowed(Config.MarketingSettings.privacyPolicyURL, out _));
    }

    /// <summary>
    /// Case and surrounding blanks are ignored. "2" must give null although it is juniper's number:
    /// a plain enum parse would accept digits.
    /// </summary>
    [Theory]
    [InlineData("cobalt", Corekit.Version.cobalt)]
    [InlineData("FENNEL", Corekit.Version.fennel)]
    [InlineData(" juniper ", Corekit.Version.juniper)]
    [InlineData("saffron", Corekit.Version.saffron)]
    [InlineData("teal", null)]
    [InlineData("", null)]
    [InlineData("2", null)]
    public void DesignNamesOfTheCommandLine(string name, Corekit.Version? expected) =>
        Assert.Equal(expected, DesignChoice.Parse(name));

    /// <summary>
    /// The test passes fennel as the fallback. No option takes it silently, while an unknown name
    /// takes it with one warning.
    /// </summary>
    [Theory]
    [InlineData(null, Corekit.Version.fennel, 0)]
    [InlineData("juniper", Corekit.Version.juniper, 0)]
    [InlineData("teal", Corekit.Version.fennel, 1)]
    public void LaunchOptionChoosesThePresetVersion(string? design, Corekit.Version expected, int warnings)
    {
        using var host = new TestHost();
        LaunchOptions.Design = design;
        Assert.Equal(expected, DesignChoice.FromLaunchOptions(Corekit.Version.fennel));
        Assert.Equal(warnings, host.LogSink.Messages.Count(m => m.Severity == LogLevel.Warning));
    }
}
