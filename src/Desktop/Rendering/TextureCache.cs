using Raylib_cs;
using EngineTexture = Engine.Texture2D;

namespace Desktop.Rendering;

/// <summary>GPU copies of engine textures, uploaded once and again when the texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public int Version = int.MinValue;
        public Texture2D Gpu;
        public bool Loaded;
        public byte[] Scratch = [];
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public int Uploads { get; private set; }

    /// <summary>
    /// The GPU texture. Rows are uploaded as stored (first row at the bottom), which suits mesh UVs;
    /// 2D drawing flips the source rectangle.
    /// </summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            _entries.Add(texture, entry);
        }
        if (entry.Version != texture.Version)
            Upload(texture, entry);
        return entry.Gpu;
    }

    private void Upload(EngineTexture texture, Entry entry)
    {
        Uploads++;
        entry.Version = texture.Version;
        int n = texture.Width * texture.Height;
        if (entry.Scratch.Length != n * 4)
            entry.Scratch = new byte[n * 4];
        var pixels = texture.Pixels;
        for (int i = 0; i < n; i++)
            ColorConvert.ToBytes(pixels[i], entry.Scratch.AsSpan(4 * i, 4));

        bool sameSize = entry.Loaded && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height;
        if (!sameSize)
        {
            if (entry.Loaded)
                Raylib.UnloadTexture(entry.Gpu);
            Image image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
            entry.Gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            entry.Loaded = true;
        }
        Raylib.UpdateTexture(entry.Gpu, (ReadOnlySpan<byte>)entry.Scratch);
        Raylib.SetTextureFilter(entry.Gpu, texture.FilterBilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(entry.Gpu, texture.WrapClamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Loaded)
                Raylib.UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
    }
}
