using System.Numerics;
using Corekit;
using Engine;

namespace Game.Tests.Shell;

public class LayerScalingTests
{
    // A layer as another tool might leave it: pixel-constant, on its own reference size.
    static CanvasScaler Layer(bool withCamera)
    {
        if (withCamera) new SceneObject("Main Camera").AddComponent<Camera>();
        var layer = new SceneObject("Layer");
        layer.AddComponent<Canvas>();
        var scaler = layer.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ReferenceResolution = new Vector2(100f, 100f);
        scaler.MatchWidthOrHeight = 0.25f;
        layer.AddComponent<CanvasSetup>().canvasType = CanvasType.Menu;
        return scaler;
    }

    [Theory]
    [InlineData(true, 1080, 1920, 0f)]
    [InlineData(true, 1536, 2048, 1f)]
    // Without a camera the scaler still works on the reference canvas; only the match is left as it was.
    [InlineData(false, 1080, 1920, 0.25f)]
    [InlineData(false, 1536, 2048, 0.25f)]
    public void EveryLayerScalesWithTheScreenOnTheReferenceCanvas(bool withCamera, int width, int height, float match)
    {
        using var f = new ShellFixture();
        f.Host.Screen(width, height);
        f.Host.Frame();
        var scaler = f.Host.Build(() => Layer(withCamera));
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, new Vector2(720f, 1280f)), (scaler.ScaleMode, scaler.ReferenceResolution));
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }
}
