/*
 * Turns an engine texture's pixels into four bytes each and uploads them, overwriting the earlier
 * GPU texture when the size is unchanged and replacing it otherwise.
 */
using Raylib_cs;
using EngineTexture = Engine.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures. Rows go up as stored (first row at the bottom), which suits mesh
/// UVs; 2D drawing maps the top edge to v = 1.
/// </summary>
internal sealed class TextureCache : GpuCache<EngineTexture, Texture2D>
{
    /// <summary>
    /// Reused between uploads and only ever grown, so after a larger texture the tail holds stale
    /// bytes; the upload therefore slices off exactly n * 4.
    /// </summary>
    private byte[] _scratch = [];

    protected override int VersionOf(EngineTexture texture) => texture.Version;

    protected override Texture2D Upload(EngineTexture texture, Texture2D previous, bool hadPrevious)
    {
        int n = texture.Width * texture.Height;
        if (_scratch.Length < n * 4)
            _scratch = new byte[n * 4];
        var pixels = texture.Pixels;
        for (int i = 0; i < n; i++)
            ColorConvert.ToBytes(pixels[i], _scratch.AsSpan(4 * i, 4));

        Texture2D gpu = previous;
        if (!hadPrevious || previous.Width != texture.Width || previous.Height != texture.Height)
        {
            if (hadPrevious)
                Raylib.UnloadTexture(previous);
            // The blank image only gives the new texture its size and four-byte pixel format; the
            // real pixels follow in UpdateTexture, so it is freed at once.
            Image image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        Raylib.UpdateTexture(gpu, (ReadOnlySpan<byte>)_scratch.AsSpan(0, n * 4));
        Raylib.SetTextureFilter(gpu, texture.FilterBilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.WrapClamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return gpu;
    }

    protected override void Unload(Texture2D gpu) => Raylib.UnloadTexture(gpu);
}
