using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One picture of the game: the 3D scene with its particles, then the interface composited on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;

    private readonly FrameSplit _split;

    public FrameRenderer(FrameSplit? split = null)
    {
        _split = split ?? FrameSplit.Off;
        _scene = new SceneRenderer(_textures, _split);
        _fonts = new FontSet();
        // Layout must measure with the font that draws, or lines break in the wrong places.
        Text.Measurer = _fonts;
        _ui = new UiRenderer(_fonts, _textures, _split);
    }

    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;

    /// <summary>Time spent issuing the 3D scene and the interface (Stopwatch ticks, summed over frames).</summary>
    public long SceneTicks { get; private set; }
    public long InterfaceTicks { get; private set; }

    public void Draw(int width, int height)
    {
        _split.Begin();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.ClearBackground(SceneRenderer.ClearColour());
        _scene.Draw(width, height);
        long t1 = Stopwatch.GetTimestamp();
        _ui.Draw(width, height);
        _textures.EndFrame();
        SceneTicks += t1 - t0;
        InterfaceTicks += Stopwatch.GetTimestamp() - t1;
    }

    public void Dispose()
    {
        Text.Measurer = null!;
        _fonts.Dispose();
        _scene.Dispose();
        _textures.Dispose();
    }
}
