using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Desktop.Rendering;

/// <summary>
/// The bundled TTF font at a few atlas sizes (a small atlas keeps small text crisp, a large one big
/// text), with the glyphs the game's texts use: ASCII, Latin-1 (ä ö ü ß é …) and a few marks.
/// Also the engine's text measurer, so layout and drawing agree.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    public const string DefaultFile = "assets/fonts/Mplus1-Black.otf";
    private static readonly int[] AtlasSizes = [36, 72, 144];

    private readonly RlFont[] _fonts;
    private readonly bool _own;
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _baseSize;
    private float _fallbackAdvance;
    private readonly byte[] _utf8 = new byte[4096];

    public FontSet(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, DefaultFile);
        int[] codepoints = Codepoints();
        _fonts = new RlFont[AtlasSizes.Length];
        // One read of the file for all atlas sizes.
        if (ReadFile(path) is { } bytes)
        {
            string type = Path.GetExtension(path);
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                _fonts[i] = Raylib.LoadFontFromMemory(type, bytes, AtlasSizes[i], codepoints, codepoints.Length);
                Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
            }
            _own = _fonts[0].Texture.Id != 0 && _fonts[0].GlyphCount > 0;
        }
        if (!_own)
        {
            Log.Warning($"font not found or unreadable: {path}; using raylib's built-in font");
            for (int i = 0; i < _fonts.Length; i++)
                _fonts[i] = Raylib.GetFontDefault();
        }
        _baseSize = _fonts[^1].BaseSize;
        ReadAdvances(_fonts[^1]);
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    private unsafe void ReadAdvances(RlFont font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[g.Value] = advance;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out float q) ? q : _baseSize * 0.5f;
    }

    /// <summary>Width of one line at <paramref name="fontSize"/>, in the same units.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize, Engine.FontStyle style)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            width += _advance.TryGetValue(cp, out float a) ? a : _fallbackAdvance;
        }
        return width * fontSize / _baseSize;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (pixels, y down).</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, Raylib_cs.Color color)
    {
        if (text.IsEmpty || pixelSize < 0.5f || color.A == 0)
            return;
        int max = _utf8.Length - 1;
        int n = Encoding.UTF8.GetByteCount(text) <= max ? Encoding.UTF8.GetBytes(text, _utf8) : Encoding.UTF8.GetBytes(text[..(max / 4)], _utf8);
        _utf8[n] = 0;
        var font = Pick(pixelSize);
        fixed (byte* p = _utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, 0f, color);
    }

    private RlFont Pick(float pixelSize)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.8f)
                return _fonts[i];
        }
        return _fonts[^1];
    }

    public void Dispose()
    {
        if (!_own)
            return;
        foreach (var f in _fonts)
            Raylib.UnloadFont(f);
    }
}
