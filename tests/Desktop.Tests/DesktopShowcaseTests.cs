/*
 * Loads the showcase scene in a test host at a given screen size and checks it as a player would
 * see it. One test taps the colour button and then a point beside it; the other looks for a
 * camera, a sun, fog and meshes. Both start from Load, which hands the running host over to the
 * caller, who must dispose it.
 */
using System.Numerics;
using Engine.Testing;
using Game.Scenes;
using Game.Scenes.Showcase;
using Engine;

namespace Desktop.Tests;

public class DesktopShowcaseTests
{
    /// <summary>
    /// Registers the scenes before loading one, then runs a frame before searching. Assert.Single
    /// fails the test here unless the search finds exactly one button.
    /// </summary>
    private static (TestHost Host, ShowcaseColourButton Button, Image Image) Load(int width, int height)
    {
        var host = new TestHost(width: width, height: height);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Showcase);
        host.Frame();
        var all = new List<ShowcaseColourButton>();
        foreach (var root in RootObjects())
            root.GetComponentsInChildren(all);
        var button = Assert.Single(all);
        return (host, button, button.Target!);
    }

    private static List<SceneObject> RootObjects()
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        return roots;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(450, 800)]
    [InlineData(1024, 1024)]
    public void TappingTheButtonTakesTheNextColourAndTappingBesideItDoesNot(int width, int height)
    {
        var (host, button, image) = Load(width, height);
        using (host)
        {
            var first = image.Color;
            var rect = RectTransform.Of(image.SceneObject).ScreenRect;
            host.Tap(rect.Center);
            host.Frames(2);
            Assert.Equal(1, button.Clicks);
            Assert.NotEqual(first, image.Color);
            Assert.Equal(ShowcaseColourButton.Colours[1], image.Color);

            // Being 20 past the right edge already puts this point outside the image, whichever
            // way y runs. The count staying at 1 shows that the tap was not taken.
            host.Tap(new Vector2(rect.XMax + 20, rect.Y - 20));
            host.Frames(2);
            Assert.Equal(1, button.Clicks);
        }
    }

    [Fact]
    public void ShowcaseHasLitMeshesInFogACameraAndASun()
    {
        var (host, _, _) = Load(720, 1280);
        using (host)
        {
            Assert.NotNull(Camera.Main);
            Assert.NotNull(Light.Sun);
            Assert.True(RenderSettings.FogEnabled);
            int meshes = 0;
            foreach (var r in Renderer.All)
                if (r is MeshRenderer { Mesh: not null }) meshes++;
            Assert.True(meshes >= 5);
        }
    }
}
