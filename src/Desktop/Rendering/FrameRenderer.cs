using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One picture of the game: the 3D scene, then the interface composited on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;

    public FrameRenderer()
    {
        _scene = new SceneRenderer(_textures);
    }

    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(Color.Black);
        _scene.Draw(width, height);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _textures.Dispose();
    }
}
