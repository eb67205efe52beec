using System.Reflection;
using System.Runtime.Loader;
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Shell;

public class ConfigTests
{
    /// <summary>A fresh copy of the game module, so its configuration is initialised anew.</summary>
    sealed class FreshGameModule() : AssemblyLoadContext("fresh-config", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name == typeof(Config).Assembly.GetName().Name ? LoadFromAssemblyPath(typeof(Config).Assembly.Location) : null;
    }

    static Type Nested(Assembly game, string path) => game.GetType("Corekit.Config+" + path, throwOnError: true)!;

    [Fact]
    public void PresetValuesReachTheDesignAndAnimationSettingsAndNothingElse()
    {
        var game = new FreshGameModule().LoadFromAssemblyName(typeof(Config).Assembly.GetName());
        var preset = Nested(game, "DesignVersion");
        var versionType = game.GetType("Corekit.Version")!;
        var styleType = game.GetType("Corekit.AnimationStyle")!;
        preset.GetField("version")!.SetValue(null, Enum.Parse(versionType, "saffron"));
        preset.GetField("animationStyle")!.SetValue(null, Enum.Parse(styleType, "Fade"));
        preset.GetField("buttonScaling")!.SetValue(null, 0.5f);

        var design = Nested(game, "DesignSettings");
        var anim = Nested(game, "AnimationSettings");
        Assert.Equal("saffron", design.GetField("version")!.GetValue(null)!.ToString());
        Assert.Equal(0.5f, design.GetField("buttonScaling")!.GetValue(null));
        Assert.Equal("Fade", anim.GetField("animationStyle")!.GetValue(null)!.ToString());
        // Fields without a preset counterpart keep their own defaults.
        Assert.Equal(0.5f, design.GetField("transparentAlpha")!.GetValue(null));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), design.GetField("customUIOutlineColor")!.GetValue(null));
        Assert.Equal(3.75f, anim.GetField("fadeSceneSpeed")!.GetValue(null));
        Assert.Equal(0.875f, anim.GetField("animationPopupScaleDown")!.GetValue(null));
    }

    [Fact]
    public void LaunchDesignSettingsLandInThePresetBeforeTheSettingsCopyIt()
    {
        var log = new ListLogSink();
        Log.AddSink(log);
        try
        {
            // The launch options live in the game module, so the fresh copy has its own.
            var game = new FreshGameModule().LoadFromAssemblyName(typeof(Config).Assembly.GetName());
            game.GetType("Corekit.LaunchOptions", throwOnError: true)!.GetProperty("DesignSets")!
                .SetValue(null, new[] { "uiFont=Titan", "uiShapeDesign=edge", "textShadow=true", "buttonScaling=0.5", "uiOutline=nothing" });
            var design = Nested(game, "DesignSettings");
            Assert.Equal("Titan", design.GetField("uiFont")!.GetValue(null)!.ToString());
            Assert.Equal("edge", design.GetField("uiShapeDesign")!.GetValue(null)!.ToString());
            Assert.Equal(true, design.GetField("textShadow")!.GetValue(null));
            Assert.Equal(0.5f, design.GetField("buttonScaling")!.GetValue(null));
            // A value that slipped past the command line is left at its default, with one line.
            Assert.Equal("white", design.GetField("uiOutline")!.GetValue(null)!.ToString());
            Assert.Single(log.Lines, l => l.Contains("uiOutline"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void BuildDefaultsOfTheDesignPreset()
    {
        Assert.Equal(Corekit.Version.fennel, Config.DesignSettings.version);
        Assert.Equal(1f, Config.DesignSettings.transparentColor.A);
        Assert.Equal(0.5f, Config.DesignSettings.transparentAlpha);
        Assert.Equal(UIColors.grey, Config.GameSettings.EndPanel.levelEndBarColorLose);
    }

    [Fact]
    public void SaveFilePathIsTheDataFolderFollowedByTheFileName()
    {
        using var host = new TestHost();
        App.PersistentDataPath = "/tmp/mergetide-path-check";
        Assert.Equal("/tmp/mergetide-path-check/data.dat", CK.SaveFilePath);
    }

    [Fact]
    public void EveryFreshContextNamesTheGameSoTheSaveKeepsItsFolder()
    {
        using var host = new TestHost();
        Assert.Equal("Mergetide", App.ProductName);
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
        Assert.True(DesktopUrlOpener.TryParseAllowed(Config.MarketingSettings.privacyPolicyURL, out _));
    }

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

    [Theory]
    [InlineData(null, Corekit.Version.fennel, 0)]
    [InlineData("juniper", Corekit.Version.juniper, 0)]
    [InlineData("teal", Corekit.Version.fennel, 1)]
    public void LaunchOptionChoosesThePresetVersion(string? design, Corekit.Version expected, int warnings)
    {
        using var host = new TestHost();
        LaunchOptions.Design = design;
        try
        {
            Assert.Equal(expected, DesignChoice.FromLaunchOptions(Corekit.Version.fennel));
            Assert.Equal(warnings, host.LogSink.Messages.Count(m => m.Severity == LogLevel.Warning));
        }
        finally
        {
            LaunchOptions.Design = null;
        }
    }
}
