using Engine;

namespace Corekit;

/// <summary>
/// The palette tables of the four design versions, six slots per named palette, written as
/// hue in degrees / saturation in percent / value in percent.
/// </summary>
internal static class Palettes
{
    public const int Slots = 6;

    // Slots the design leaves open get fixed colours, so a look-up never shows what an earlier one
    // left behind: pink's glow end is black like the rest of pink, and saffron's dark outline and
    // back plate are two deeper steps of its dark navy face.
    private static readonly float[] _pinkGlowEnd = { 0f, 0f, 0f };
    private static readonly float[] _saffronDarkOutline = { 215f, 92.5f, 20f };
    private static readonly float[] _saffronDarkBack = { 215f, 92.5f, 27.5f };

    // [palette][slot * 3 + channel]
    private static readonly float[][] _cobalt =
    {
        Row(218, 100, 100, 210, 100, 100, 202, 100, 100, 210, 100, 100, 190, 25, 100, 170, 100, 100), // blue
        Row(22, 100, 100, 30, 100, 100, 38, 100, 100, 30, 100, 100, 46, 25, 100, 54, 100, 100),       // gold
        Row(150, 100, 62.5f, 135, 100, 75, 100, 100, 100, 135, 100, 75, 80, 100, 100, 70, 100, 100),  // green
        Row(340, 100, 75, 345, 100, 87.5f, 0, 75, 100, 345, 100, 87.5f, 345, 100, 100, 10, 100, 100), // red
        Row(280, 100, 100, 290, 100, 100, 300, 100, 100, 290, 100, 100, 345, 100, 100, 345, 100, 100), // purple
        Row(10, 100, 100, 20, 100, 100, 25, 100, 100, 20, 100, 100, 35, 100, 100, 35, 100, 100),      // orange
        Pink(0, 0, 0, 0, 0, 0),                                                                        // pink
        Row(0, 0, 50, 0, 0, 62.5f, 0, 0, 75, 0, 0, 62.5f, 0, 0, 100, 0, 0, 100),                       // grey
        Row(218, 100, 100, 210, 100, 100, 202, 100, 100, 210, 100, 100, 190, 25, 100, 170, 100, 100), // dark
    };

    private static readonly float[][] _fennel =
    {
        Row(218, 100, 100, 207, 87, 75, 203, 80, 95, 210, 100, 100, 190, 25, 100, 170, 100, 100),
        Row(22, 100, 100, 30, 87, 75, 35, 80, 100, 30, 100, 100, 46, 25, 100, 54, 100, 100),
        Row(150, 100, 62.5f, 153, 100, 72, 130, 80, 95, 135, 100, 75, 80, 100, 100, 70, 100, 100),
        Row(340, 100, 75, 350, 87, 75, 5, 75, 95, 345, 100, 87.5f, 345, 100, 100, 10, 100, 100),
        Row(280, 100, 100, 285, 87, 75, 295, 80, 95, 290, 100, 100, 345, 100, 100, 345, 100, 100),
        Row(10, 100, 100, 20, 100, 100, 25, 100, 100, 20, 100, 100, 35, 100, 100, 35, 100, 100),
        Pink(0, 0, 0, 0, 0, 0),
        Row(220, 25, 50, 219, 25, 50, 219, 12, 75, 0, 0, 62.5f, 0, 0, 100, 0, 0, 100),
        // Fennel's dark is cobalt's blue, not its own.
        Row(218, 100, 100, 210, 100, 100, 202, 100, 100, 210, 100, 100, 190, 25, 100, 170, 100, 100),
    };

    private static readonly float[][] _juniper =
    {
        Row(223, 10, 87.5f, 240, 0, 100, 235, 75, 95, 210, 100, 100, 190, 25, 100, 170, 100, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 15, 75, 95, 30, 100, 100, 46, 25, 100, 54, 100, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 150, 100, 82.5f, 135, 100, 75, 80, 100, 100, 70, 100, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 355, 75, 95, 345, 100, 87.5f, 345, 100, 100, 10, 100, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 300, 100, 100, 290, 100, 100, 345, 100, 100, 345, 100, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 25, 100, 100, 20, 100, 100, 35, 100, 100, 35, 100, 100),
        Pink(223, 10, 87.5f, 240, 0, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 0, 0, 75, 0, 0, 62.5f, 0, 0, 100, 0, 0, 100),
        Row(223, 10, 87.5f, 240, 0, 100, 215, 92.5f, 35, 0, 0, 62.5f, 0, 0, 100, 0, 0, 100),
    };

    private static readonly float[][] _saffron = SaffronTable();

    private static float[][] SaffronTable()
    {
        // The same as cobalt except for dark.
        var t = new float[_cobalt.Length][];
        for (int i = 0; i < t.Length; i++) t[i] = _cobalt[i];
        t[(int)UIColors.dark] = Row(
            _saffronDarkOutline[0], _saffronDarkOutline[1], _saffronDarkOutline[2],
            _saffronDarkBack[0], _saffronDarkBack[1], _saffronDarkBack[2],
            215, 92.5f, 35, 0, 0, 62.5f, 0, 0, 100, 0, 0, 100);
        return t;
    }

    private static float[] Row(params float[] hsv) => hsv;

    private static float[] Pink(float h0, float s0, float v0, float h1, float s1, float v1) =>
        Row(h0, s0, v0, h1, s1, v1, 0, 0, 0, 0, 0, 0, 0, 0, 0, _pinkGlowEnd[0], _pinkGlowEnd[1], _pinkGlowEnd[2]);

    /// <summary>The table of a design version; a value outside the four reads as the build's own, fennel.</summary>
    private static float[][] Table(Version version) => version switch
    {
        Version.cobalt => _cobalt,
        Version.juniper => _juniper,
        Version.saffron => _saffron,
        _ => _fennel,
    };

    /// <summary>Writes the palette into <paramref name="into"/> (six slots, converted from HSV), before the outline step.</summary>
    public static void Fill(Version version, UIColors color, Color[] into)
    {
        var table = Table(version);
        // A palette outside the enumeration reads as blue.
        var row = (uint)color < (uint)table.Length ? table[(int)color] : table[0];
        for (int s = 0; s < Slots; s++)
            into[s] = Hsv.FromDesign(row[3 * s], row[3 * s + 1], row[3 * s + 2]);
    }

    /// <summary>The outline colour that replaces slot 0, or false for <c>colored</c> (the palette keeps its own).</summary>
    public static bool Outline(UIDesignOutline outline, Color custom, out Color color)
    {
        switch (outline)
        {
            case UIDesignOutline.white: color = new Color(1f, 1f, 1f, 1f); return true;
            case UIDesignOutline.black: color = new Color(0f, 0f, 0f, 1f); return true;
            case UIDesignOutline.green: color = Hsv.FromDesign(150f, 100f, 75f); return true;
            case UIDesignOutline.red: color = Hsv.FromDesign(350f, 100f, 87.5f); return true;
            case UIDesignOutline.blue: color = Hsv.FromDesign(218f, 100f, 100f); return true;
            case UIDesignOutline.gold: color = Hsv.FromDesign(35f, 100f, 100f); return true;
            case UIDesignOutline.custom: color = custom; return true;
            case UIDesignOutline.bluegrey: color = Hsv.FromDesign(220f, 25f, 37.5f); return true;
            default: color = default; return false;
        }
    }
}
