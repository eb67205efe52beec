using Engine;

namespace Corekit;

/// <summary>
/// The three icon sets, drawn once per process from icon fonts shipped in assets/fonts/icons:
/// cobalt solid (Material Icons), juniper chunky (Fork Awesome), fennel and saffron round
/// outlines (Material Design Icons). The pictures are white; the widget's colour tints them.
/// </summary>
public static class IconLibrary
{
    public const int PictureSize = 128;
    public const string Folder = "assets/fonts/icons";

    /// <summary>A set: its font file and the code point of each icon, in the order of <see cref="UIIcon"/>.</summary>
    public sealed record SetSource(string File, float EmShare, int[] Codepoints);

    // Lock, Ad, Shop, Settings, Sound, Haptic, Back, Restart, Alert, x
    public static readonly SetSource Cobalt = new("MaterialIcons-Regular.ttf", 0.92f,
        [0xE897, 0xF06A, 0xE8CC, 0xE8B8, 0xE050, 0xE62D, 0xE5C4, 0xE042, 0xE002, 0xE5CD]);
    public static readonly SetSource Juniper = new("forkawesome-webfont.ttf", 0.8f,
        [0xF023, 0xF16A, 0xF07A, 0xF013, 0xF028, 0xF10B, 0xF060, 0xF01E, 0xF071, 0xF00D]);
    public static readonly SetSource Fennel = new("materialdesignicons-webfont.ttf", 0.92f,
        [0xF341, 0xF40D, 0xF076, 0xF66A, 0xF385, 0xF430, 0xF050, 0xF465, 0xF5D6, 0xF15A]);

    private static readonly Lazy<Resources.Icons[]> _sets = new(() => [Build(Cobalt), Build(Juniper), Build(Fennel)]);

    /// <summary>Fills the look-up service's three sets; the pictures are shared and never written after drawing.</summary>
    public static void Assign(Resources resources)
    {
        var sets = _sets.Value;
        resources.cobalt = sets[0];
        resources.juniper = sets[1];
        resources.fennel = sets[2];
    }

    public static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, Folder, file);

    /// <summary>Draws one set; a missing or broken font leaves its icons as plain empty pictures and logs once.</summary>
    public static Resources.Icons Build(SetSource source)
    {
        var pictures = new Texture2D[10];
        GlyphFont? font = null;
        string path = PathOf(source.File);
        try
        {
            font = GlyphFont.TryLoad(File.ReadAllBytes(path), out string problem);
            if (font == null) Log.Warning($"icon font {path} unreadable ({problem}); its icons stay blank");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"icon font {path} not found ({e.Message}); its icons stay blank");
        }
        for (int i = 0; i < pictures.Length; i++)
        {
            string name = "Icon " + Path.GetFileNameWithoutExtension(source.File) + " " + (UIIcon)i;
            pictures[i] = font == null ? Blank(name) : Draw(font, source, i, name);
        }
        return new Resources.Icons
        {
            @lock = pictures[(int)UIIcon.Lock], ad = pictures[(int)UIIcon.Ad], shop = pictures[(int)UIIcon.Shop],
            settings = pictures[(int)UIIcon.Settings], sound = pictures[(int)UIIcon.Sound], haptic = pictures[(int)UIIcon.Haptic],
            back = pictures[(int)UIIcon.Back], restart = pictures[(int)UIIcon.Restart], alert = pictures[(int)UIIcon.Alert],
            x = pictures[(int)UIIcon.x],
        };
    }

    private static Texture2D Draw(GlyphFont font, SetSource source, int icon, string name)
    {
        try
        {
            int glyph = font.GlyphIndex(source.Codepoints[icon]);
            if (glyph == 0)
            {
                Log.Warning($"icon font {source.File} has no glyph U+{source.Codepoints[icon]:X4} for {(UIIcon)icon}");
                return Blank(name);
            }
            return GlyphRaster.Draw(font.Outline(glyph), font.UnitsPerEm, PictureSize, source.EmShare, name);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
        {
            Log.Warning($"icon font {source.File}: glyph for {(UIIcon)icon} is damaged ({e.Message})");
            return Blank(name);
        }
    }

    private static Texture2D Blank(string name)
    {
        var t = new Texture2D(PictureSize, PictureSize, name);
        t.Fill(Color.Clear);
        t.Apply();
        return t;
    }
}
