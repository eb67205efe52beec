using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Desktop.Rendering;

/// <summary>
/// The interface fonts, by name (a file under assets/fonts, without extension), with the glyphs the
/// game's texts use: ASCII, Latin-1 (ä ö ü ß é …) and a few marks. Each face keeps one atlas per drawn
/// pixel size, so text is rasterised at the size it appears and stays sharp at every window size.
/// Also the engine's text measurer, so layout and drawing agree.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    public const string DefaultName = "Mplus1-Black";
    public const string Folder = "assets/fonts";
    private const int MeasureSize = 64, MinAtlas = 8, MaxAtlas = 192, AtlasesPerFace = 24;

    private static readonly int[] _codepoints = MakeCodepoints();

    private readonly string _folder;
    private readonly Face _default;
    private readonly Dictionary<string, Face> _faces = new(StringComparer.Ordinal);
    private readonly byte[] _utf8 = new byte[4096];
    private long _uses;

    public FontSet(string? folder = null)
    {
        _folder = folder ?? Path.Combine(AppContext.BaseDirectory, Folder);
        _default = Load(DefaultName) ?? Face.BuiltIn();
        if (_default.BuiltInFont)
            Log.Warning($"font not found or unreadable: {DefaultName} in {_folder}; using raylib's built-in font");
        _faces[DefaultName] = _default;
    }

    /// <summary>The face of <paramref name="name"/>; the default font for none or one that cannot be loaded (logged once).</summary>
    private Face FaceOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _default;
        if (_faces.TryGetValue(name, out var face)) return face;
        face = Load(name);
        if (face == null)
        {
            Log.Warning($"font '{name}' not found or unreadable in {_folder}; using {DefaultName}");
            face = _default;
        }
        _faces[name] = face;
        return face;
    }

    /// <summary>A font name is a bare file name: letters, digits, '-' and '_'; anything that could leave the fonts folder is refused.</summary>
    internal static bool IsFontName(string name)
    {
        if (name.Length == 0 || name.Length > 64) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    private Face? Load(string name)
    {
        if (!IsFontName(name)) return null;
        foreach (string ext in (string[])[".otf", ".ttf"])
        {
            string path = Path.Combine(_folder, name + ext);
            if (ReadFile(path) is { } bytes && Face.FromBytes(ext, bytes) is { } face) return face;
        }
        return null;
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>Width of one line at <paramref name="fontSize"/>, in the same units.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize, Engine.FontStyle style)
    {
        var face = FaceOf(font);
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            width += face.Advance(cp);
        }
        return width * fontSize / face.BaseSize;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (pixels, y down).</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, string? font, Vector2 position, float pixelSize, Raylib_cs.Color color)
    {
        if (text.IsEmpty || pixelSize < 0.5f || color.A == 0)
            return;
        int max = _utf8.Length - 1;
        int n = Encoding.UTF8.GetByteCount(text) <= max ? Encoding.UTF8.GetBytes(text, _utf8) : Encoding.UTF8.GetBytes(text[..(max / 4)], _utf8);
        _utf8[n] = 0;
        var atlas = FaceOf(font).Atlas(pixelSize, ++_uses);
        fixed (byte* p = _utf8)
            Raylib.DrawTextEx(atlas, (sbyte*)p, position, pixelSize, 0f, color);
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values.Distinct())
            face.Dispose();
        _faces.Clear();
    }

    /// <summary>One font file: its advances for measuring and its atlases by pixel size.</summary>
    private sealed class Face : IDisposable
    {
        private readonly string _type = "";
        private readonly byte[] _bytes = [];
        private readonly Dictionary<int, float> _advance = new();
        private readonly Dictionary<int, (RlFont Font, long LastUse)> _atlases = new();
        private readonly RlFont _builtIn;
        private float _fallbackAdvance;

        public bool BuiltInFont { get; }
        public float BaseSize { get; }

        private Face(string type, byte[] bytes, RlFont measure)
        {
            _type = type;
            _bytes = bytes;
            BaseSize = measure.BaseSize;
            ReadAdvances(measure);
            _atlases[measure.BaseSize] = (measure, 0);
        }

        private Face(RlFont builtIn)
        {
            BuiltInFont = true;
            _builtIn = builtIn;
            BaseSize = builtIn.BaseSize;
            ReadAdvances(builtIn);
        }

        public static Face BuiltIn() => new(Raylib.GetFontDefault());

        public static Face? FromBytes(string type, byte[] bytes)
        {
            var font = LoadAt(type, bytes, MeasureSize);
            if (font.Texture.Id == 0 || font.GlyphCount <= 0)
                return null;
            return new Face(type, bytes, font);
        }

        private static RlFont LoadAt(string type, byte[] bytes, int size)
        {
            var font = Raylib.LoadFontFromMemory(type, bytes, size, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }

        private unsafe void ReadAdvances(RlFont font)
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                GlyphInfo g = font.Glyphs[i];
                _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
            _fallbackAdvance = _advance.TryGetValue('?', out float q) ? q : BaseSize * 0.5f;
        }

        public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance;

        /// <summary>The atlas rasterised at the drawn size (whole pixels); the least used one goes when too many pile up.</summary>
        public RlFont Atlas(float pixelSize, long use)
        {
            if (BuiltInFont) return _builtIn;
            int size = Math.Clamp((int)MathF.Round(pixelSize), MinAtlas, MaxAtlas);
            if (_atlases.TryGetValue(size, out var hit))
            {
                _atlases[size] = (hit.Font, use);
                return hit.Font;
            }
            if (_atlases.Count >= AtlasesPerFace) Evict();
            var font = LoadAt(_type, _bytes, size);
            _atlases[size] = (font, use);
            return font;
        }

        private void Evict()
        {
            int oldest = -1;
            long least = long.MaxValue;
            foreach (var (size, entry) in _atlases)
                if (entry.LastUse < least) { least = entry.LastUse; oldest = size; }
            if (oldest < 0) return;
            // Draws still waiting in the batch may use the atlas: send them first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(_atlases[oldest].Font);
            _atlases.Remove(oldest);
        }

        public void Dispose()
        {
            if (BuiltInFont) return;
            foreach (var entry in _atlases.Values)
                Raylib.UnloadFont(entry.Font);
            _atlases.Clear();
        }
    }
}
