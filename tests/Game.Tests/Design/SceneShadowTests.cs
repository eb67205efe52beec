using Corekit;
using Engine;
using Game.Tests.Scene;

namespace Game.Tests.Design;

/// <summary>With the design's text shadow on, free texts cast it and button labels and icons never do.</summary>
public class SceneShadowTests
{
    static bool Shadowed(SceneObject obj) => obj.Components.OfType<DropShadow>().Any(s => s.Enabled);

    [Theory]
    [MemberData(nameof(Game.Tests.Screens.DesignVersions.All), MemberType = typeof(Game.Tests.Screens.DesignVersions))]
    public void ButtonLabelsAndIconsCastNoShadowWhateverStartsFirst(Corekit.Version version)
    {
        using var f = new RaceSceneFixture(setUp: () =>
        {
            Config.DesignSettings.version = version;
            Config.DesignSettings.textShadow = true;
        });
        f.UntilReady();
        StaticObjects.scr!.OpenSettings();
        f.Host.Frames(2);

        var buttons = new List<ButtonScript>();
        CanvasChecker.scr!.settings!.GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            if (b.button.buttonText is { } label) Assert.False(Shadowed(label.SceneObject), b.Name + ": its label casts a shadow");
            foreach (var icon in b.button.icons)
                if (icon != null) Assert.False(Shadowed(icon), b.Name + ": its icon casts a shadow");
        }
        // The menu's start hint does cast it, so the setting did reach the scene.
        var texts = new List<TextScript>();
        CanvasChecker.scr.menu!.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => Shadowed(t.SceneObject));
    }
}
