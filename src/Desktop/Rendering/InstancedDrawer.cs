using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Sends a frame's <see cref="InstanceBatch"/> to the GPU in one buffer upload and draws each run
/// with one instanced call. Under software GL a draw call's set-up costs about as much as a few
/// dozen small triangles, and a crowd of stick figures is hundreds of tiny meshes.
/// </summary>
internal sealed class InstancedDrawer : IDisposable
{
    private const int GlFloat = 0x1406;
    private uint _buffer;
    private int _capacity;

    /// <summary>Draw calls issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    public unsafe void Upload(ReadOnlySpan<InstanceData> instances)
    {
        DrawCalls = 0;
        if (instances.IsEmpty)
            return;
        int bytes = instances.Length * InstanceData.Stride;
        if (bytes > _capacity)
        {
            if (_buffer != 0)
                Rlgl.UnloadVertexBuffer(_buffer);
            _capacity = Math.Max(bytes, _capacity * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _capacity, true);
        }
        fixed (InstanceData* p = instances)
            Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
    }

    /// <summary>
    /// Draws runs [<paramref name="from"/>, <paramref name="to"/>) of the uploaded instances after <see cref="LitShader.Begin"/>;
    /// each run takes the shader variant for its texture (<paramref name="white"/> is the blank one) and faces.
    /// </summary>
    public unsafe void Draw(IReadOnlyList<InstanceRun> runs, int from, int to, LitShader lit, uint white)
    {
        var sizes = InstanceData.AttributeSizes;
        var offsets = InstanceData.AttributeOffsets;
        uint texture = uint.MaxValue;
        bool flat = false;
        for (int r = from; r < to; r++)
        {
            var run = runs[r];
            if (run.Count == 0 || run.Key.IndexCount == 0)
                continue;
            if (run.Key.Texture != texture || run.Key.FlatFaces != flat)
            {
                texture = run.Key.Texture;
                flat = run.Key.FlatFaces;
                lit.Use(textured: texture != white, flat);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
            }
            Rlgl.EnableVertexArray(run.Key.VertexArray);
            Rlgl.EnableVertexBuffer(_buffer);
            int start = run.Start * InstanceData.Stride;
            for (int a = 0; a < sizes.Length; a++)
            {
                uint location = (uint)(LitShader.InstanceLocation + a);
                Rlgl.SetVertexAttribute(location, sizes[a], GlFloat, false, InstanceData.Stride, start + offsets[a]);
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, run.Key.IndexCount, null, run.Count);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacity = 0;
    }
}
