using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>Names the role of the interface layer it sits on and scales the layer to the screen.</summary>
public class CanvasSetup : Behaviour
{
    public CanvasType canvasType;

    protected override void OnCreate() => Setup();

    protected override void OnEnable() => Setup();

    public override void OnDesignRefresh() => Setup();

    // The window can change size (and the first screen size arrives with the first frame).
    protected override void OnUpdate()
    {
        if (Input.ScreenWidth != _width || Input.ScreenHeight != _height) Setup();
    }

    private int _width, _height;

    private void Setup()
    {
        _width = Input.ScreenWidth;
        _height = Input.ScreenHeight;
        var canvas = GetComponent<Canvas>();
        var cam = Camera.Main;
        if (canvas != null) canvas.WorldCamera = cam;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720f, 1280f);
        // The match follows the camera's shape; without one it stays as the layer had it.
        if (cam == null) return;
        scaler.MatchWidthOrHeight = MatchFor(cam.Aspect);
        // The desktop window can be resized at any time; keep the same rule after a resize.
        scaler.MatchByAspect = true;
    }

    /// <summary>Portrait screens of 9:16 and narrower keep the width, wider ones the height.</summary>
    public static float MatchFor(float aspect) => MathF.Floor(aspect * 10f) / 10f <= 0.5f ? 0f : 1f;
}
