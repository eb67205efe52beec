using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The few rlgl calls the 2D shapes make, so the order they are made in can be checked without a window.</summary>
internal interface IShapeBatch
{
    uint DefaultTexture { get; }
    void SetTexture(uint id);
    void Begin(DrawMode mode);
    void End();
    void Color(byte r, byte g, byte b, byte a);
    void TexCoord(float u, float v);
    void Vertex(float x, float y);
}

/// <summary>The real thing: rlgl's immediate-mode batch.</summary>
internal sealed class RlglShapeBatch : IShapeBatch
{
    public uint DefaultTexture => Rlgl.GetTextureIdDefault();
    public void SetTexture(uint id) => Rlgl.SetTexture(id);
    public void Begin(DrawMode mode) => Rlgl.Begin(mode);
    public void End() => Rlgl.End();
    public void Color(byte r, byte g, byte b, byte a) => Rlgl.Color4ub(r, g, b, a);
    public void TexCoord(float u, float v) => Rlgl.TexCoord2f(u, v);
    public void Vertex(float x, float y) => Rlgl.Vertex2f(x, y);
}
