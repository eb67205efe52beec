/*
 * Presses the developer keys in the running game scene and checks what they do to the game state,
 * the end panels, the log and a cut mesh. DevScene sets the developer switch, starts the scene and
 * returns only when it is ready for input; Screen and Shown then look up panels across the four
 * design versions. Two tests leave the key shortcuts aside: one covers which DeveloperOnly
 * instance stays registered, the other the setting that hides the interface. Static values such as
 * the level and uiActive are captured first, to compare with or to restore.
 */
using Corekit;
using Engine;
using Game.Tests.Scene;

namespace Game.Tests.DevTools;

public class DeveloperOnlyTests
{
    /// <summary>The real game scene with the developer tools on (or off), reset afterwards.</summary>
    private sealed class DevScene : IDisposable
    {
        public DevScene(bool dev = true)
        {
            Race = new RaceSceneFixture(setUp: () => LaunchOptions.Developer = dev);
            Race.UntilReady();
            // A ready scene may still be covered, so this waits until OpenSpot finds a place. The
            // limit stops the wait with the given message if that never happens.
            Race.Host.RunUntil(() => Race.OpenSpot() != null, 120, "the screen never uncovered");
        }

        public RaceSceneFixture Race { get; }

        public void Dispose()
        {
            Race.Dispose();
        }
    }

    /// <summary>
    /// Looked up on each access, so it follows the screen currently registered in ShellLinks
    /// instead of holding on to one from an earlier scene.
    /// </summary>
    private static Corekit.GameScript Screen => (Corekit.GameScript)ShellLinks.gameScreen!;

    /// <summary>
    /// ActiveInHierarchy matters here: a panel whose own flag is set below a hidden version does
    /// not count. The pattern also treats a missing panel as not shown.
    /// </summary>
    private static bool Shown(Func<Corekit.GameScript.Version, SceneObject?> pick) =>
        new[] { Screen.cobalt, Screen.fennel, Screen.juniper, Screen.saffron }.Any(v => pick(v) is { ActiveInHierarchy: true });

    [Theory]
    [InlineData(Key.F)]
    [InlineData(Key.G)]
    [InlineData(Key.H)]
    [InlineData(Key.X)]
    [InlineData(Key.Y)]
    public void EachShortcutDrivesItsPhaseThroughTheFacade(Key key)
    {
        using var dev = new DevScene();
        var host = dev.Race.Host;
        // Taken before a key is pressed: G must raise the level by exactly one, H must leave it
        // unchanged.
        int level = Values.currentLevel;
        // The end panels belong to the race screens: a tester opens them with F first.
        if (key is Key.G or Key.H) host.Key(Key.F);
        host.Key(key);
        switch (key)
        {
            case Key.F:
                Assert.True(CK.isGame);
                Assert.True(CanvasChecker.scr!.game!.ActiveSelf);
                Assert.False(dev.Race.Player.roadFollower!.Follow, "F must not set the race moving");
                break;
            case Key.G:
                Assert.False(CK.isGame);
                Assert.True(Shown(v => v.winPanel), "the win panel did not open at once");
                Assert.Equal(level + 1, Values.currentLevel);
                break;
            case Key.H:
                Assert.True(Shown(v => v.losePanel), "the lose panel did not open");
                Assert.False(Shown(v => v.winPanel));
                Assert.Equal(level, Values.currentLevel);
                break;
            default:
                // X and Y each log their own letter, so the last one-character line has to equal
                // the key's name. Last throws if there is no such line.
                Assert.Equal(key.ToString(), host.LogLines.Last(l => l.Length == 1));
                break;
        }
        // Log lines starting with "Cut:" come with the mesh cut on T, which none of these keys may
        // trigger.
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Cut:", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutDevTheKeysDoNothing()
    {
        using var dev = new DevScene(dev: false);
        var host = dev.Race.Host;
        foreach (var key in new[] { Key.F, Key.G, Key.H, Key.X, Key.Y, Key.T, Key.S }) host.Key(key);
        Assert.False(CK.isGame);
        Assert.False(Shown(v => v.winPanel) || Shown(v => v.losePanel));
        Assert.DoesNotContain(host.LogLines, l => l is "X" or "Y" || l.StartsWith("Cut:", StringComparison.Ordinal));
        Assert.Equal(1f, Time.TimeScale);
        // The component is registered even with the tools off, so scr can be read; a null LastCut
        // shows that T made no cut.
        Assert.Null(DeveloperOnly.scr!.LastCut);
    }

    [Fact]
    public void TCutsAHoleThroughACubeAndShowsIt()
    {
        using var dev = new DevScene();
        var host = dev.Race.Host;
        host.Key(Key.T);
        host.Frame();
        var cut = DeveloperOnly.scr!.LastCut!;
        var renderer = cut.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.IsActiveAndEnabled);
        // Zero open edges means the surface is closed, which the volume measured next needs in
        // order to mean anything.
        Assert.Equal(0, MeshMeasure.OpenEdgeCount(renderer.Mesh!));
        // A hole of radius 0.25 through a cube of side 1 removes pi × 0.25² = pi/16, about 0.196,
        // and leaves about 0.804. One percent either way accepts roughly 0.796 to 0.812.
        Assert.InRange(MeshMeasure.Volume(renderer.Mesh!), (1 - Math.PI / 16) * 0.99, (1 - Math.PI / 16) * 1.01);
        // Cube and cylinder each bring their material; the hole's wall keeps the cylinder's.
        Assert.Equal(2, renderer.Materials.Length);
        Assert.Equal(renderer.Materials.Length, renderer.Mesh!.SubMeshCount);
        // The tools are gone; the result sits in front of the camera where the tester looks.
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        Assert.DoesNotContain(roots, r => r.Name is "Cube" or "Cylinder");
        var cam = Camera.Main!.Transform;
        // The dot product with the camera's forward direction is the depth along the view, so the
        // result must lie more than one unit ahead, not merely at some distance.
        Assert.True(System.Numerics.Vector3.Dot(cut.Transform.Position - cam.Position, cam.Forward) > 1f);
        Assert.Contains(host.LogLines, l => l.StartsWith("Cut: ", StringComparison.Ordinal) && l.EndsWith(" 0 open edges", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstLiveInstanceStaysRegistered()
    {
        using var dev = new DevScene();
        var first = DeveloperOnly.scr!;
        // Added while the first is still alive: it must neither take over scr nor stay enabled.
        var second = new SceneObject("Second").AddComponent<DeveloperOnly>();
        Assert.Same(first, DeveloperOnly.scr);
        Assert.False(second.Enabled);

        // A reload destroys the first with its scene: the new scene's instance takes over.
        SceneManager.Load(Game.Scenes.GameScenes.Game);
        // Lets the load get under way before the wait; IsBuilding could otherwise still be false,
        // and the wait would end with the old scene in place.
        dev.Race.Host.Frame();
        dev.Race.Host.RunUntil(() => !SceneManager.IsBuilding, 10);
        dev.Race.Host.Frame();
        Assert.NotSame(first, DeveloperOnly.scr);
        Assert.True(DeveloperOnly.scr!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CheckUIHidesEveryImageAndTextOnlyWhenTheInterfaceIsOff(bool uiActive)
    {
        // The setting is static and outlives the test, so it is put back in the finally block even
        // when an assertion fails. The scene is disposed before that, at the end of the try block.
        bool before = Config.Developer.uiActive;
        try
        {
            using var dev = new DevScene();
            var widgets = new List<Graphic>();
            SceneQuery.FindAll(widgets, includeInactive: true);
            // ToList takes the snapshot now. A lazy Select would read Enabled again after the
            // change and compare the widgets with themselves.
            var enabledBefore = widgets.Select(w => w.Enabled).ToList();
            // Makes sure there is something to hide, including an enabled image on an inactive
            // object, so the "off" case cannot pass on widgets that were disabled already.
            Assert.Contains(widgets, w => w is Image && w.Enabled && !w.SceneObject.ActiveInHierarchy);
            Assert.Contains(widgets, w => w is Text && w.Enabled);

            Config.Developer.uiActive = uiActive;
            dev.Race.Host.Frame();
            // With the interface on, each widget must keep its earlier state, disabled ones
            // included. With it off, only images and texts are checked, not other kinds of
            // Graphic.
            if (uiActive)
                Assert.Equal(enabledBefore, widgets.Select(w => w.Enabled));
            else
                Assert.All(widgets.Where(w => w is Image or Text), w => Assert.False(w.Enabled, w.ToString()));
        }
        finally
        {
            Config.Developer.uiActive = before;
        }
    }
}
