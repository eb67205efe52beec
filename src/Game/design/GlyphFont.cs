/*
 * Construction scans the font's table directory once and keeps the offsets of the tables needed
 * later; everything else is read from the byte array on demand. GlyphIndex turns a code point into
 * a glyph number through cmap, and Outline turns that number into polygons. Outline goes through
 * AddGlyph, which finds the data by loca and hands it to AddSimple or AddComposite; the latter
 * calls AddGlyph again for each part. AddSimple decodes the points and Flatten replaces the curves
 * with short lines.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Corekit;

/// <summary>
/// Reads glyph outlines from a TrueType font file (cmap, loca, glyf): enough to draw the icons of an
/// icon font into textures without a graphics library. Outlines come out as closed polygons in font units.
/// </summary>
public sealed class GlyphFont
{
    private readonly byte[] _data;
    private readonly int _glyf, _loca, _cmap;
    private readonly bool _longLoca;
    private readonly int _glyphCount;

    public int UnitsPerEm { get; }

    private GlyphFont(byte[] data)
    {
        _data = data;
        int tables = U16(4);
        int head = -1, maxp = -1;
        _glyf = _loca = _cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory starts at byte 12 with 16 bytes per record: tag first, offset at +8.
            // Record 2 is therefore at 44 and its offset at 52.
            int rec = 12 + 16 * i;
            int offset = (int)U32(rec + 8);
            switch (System.Text.Encoding.ASCII.GetString(data, rec, 4))
            {
                case "head": head = offset; break;
                case "maxp": maxp = offset; break;
                case "glyf": _glyf = offset; break;
                case "loca": _loca = offset; break;
                case "cmap": _cmap = offset; break;
            }
        }
        if (head < 0 || maxp < 0 || _glyf < 0 || _loca < 0 || _cmap < 0)
            throw new InvalidDataException("not a TrueType outline font (head, maxp, glyf, loca or cmap missing)");
        // At least 1, so that callers can divide by it.
        UnitsPerEm = Math.Max(1, (int)U16(head + 18));
        // This head field tells whether loca holds 32-bit offsets or 16-bit halves, which
        // GlyphRange depends on.
        _longLoca = I16(head + 50) != 0;
        _glyphCount = U16(maxp + 4);
    }

    /// <summary>The font in <paramref name="data"/>, or null (and the reason) when it cannot be read.</summary>
    public static GlyphFont? TryLoad(byte[] data, out string problem)
    {
        // Data cut short makes the span reads throw ArgumentOutOfRangeException, an
        // ArgumentException, so it ends here as a reason rather than a crash.
        try
        {
            problem = "";
            return new GlyphFont(data);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The glyph of a code point, 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        int tables = U16(_cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < tables; i++)
        {
            int rec = _cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            // Subtable offsets count from the start of cmap, not of the file.
            int sub = _cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // The full-range table wins over the 16-bit one.
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) return 0;
        return bestFormat == 12 ? Format12(best, codepoint) : Format4(best, codepoint);
    }

    private int Format4(int sub, int cp)
    {
        // Format 4 stores 16-bit codes only.
        if (cp > 0xFFFF) return 0;
        int segs = U16(sub + 6) / 2;
        // Four parallel arrays, with two padding bytes after the first. For 3 segments they start
        // at 14, 22, 28 and 34 from the subtable.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            // Segments are sorted by end code, so the first one ending at or after cp is the only
            // candidate; if it starts later, the font lacks the character.
            if (cp > U16(ends + 2 * s)) continue;
            int start = U16(starts + 2 * s);
            if (cp < start) return 0;
            int delta = I16(deltas + 2 * s), range = U16(ranges + 2 * s);
            // The sum wraps at 16 bits: cp 0xF001 with delta 0x1000 gives 0x10001, which becomes
            // glyph 1.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // A non-zero range is a byte distance counted from its own place in the ranges array,
            // leading to a glyph number for each code in the segment.
            int g = U16(ranges + 2 * s + range + 2 * (cp - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int sub, int cp)
    {
        long groups = U32(sub + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = sub + 16 + 12 * i;
            long start = U32(g), end = U32(g + 4);
            // Glyph numbers run on within a group: if start 0x1F600 maps to glyph 40, then 0x1F602
            // gives 42.
            if (cp >= start && cp <= end) return (int)(U32(g + 8) + (cp - start));
        }
        return 0;
    }

    /// <summary>The glyph's contours, flattened to closed polygons in font units (y up); empty for a blank glyph.</summary>
    public List<Vector2[]> Outline(int glyph, int curveSteps = 8)
    {
        var contours = new List<Vector2[]>();
        AddGlyph(glyph, Matrix3x2.Identity, curveSteps, contours, depth: 0);
        return contours;
    }

    private (int start, int length) GlyphRange(int glyph)
    {
        // The unsigned comparison rejects negative numbers as well as those past the end.
        if ((uint)glyph >= (uint)_glyphCount) return (0, 0);
        // A glyph's length is the distance to the next loca entry, and equal entries mean a blank
        // glyph. Short entries are stored halved: 50 and 80 mean offset 100 and length 60.
        int a = _longLoca ? (int)U32(_loca + 4 * glyph) : 2 * U16(_loca + 2 * glyph);
        int b = _longLoca ? (int)U32(_loca + 4 * glyph + 4) : 2 * U16(_loca + 2 * glyph + 2);
        return (_glyf + a, b - a);
    }

    private void AddGlyph(int glyph, Matrix3x2 m, int steps, List<Vector2[]> into, int depth)
    {
        var (p, length) = GlyphRange(glyph);
        // The depth limit ends composites that refer back to themselves.
        if (length <= 0 || depth > 8) return;
        // A negative contour count marks a composite. The count and the bounding box take 10
        // bytes, which both readers skip.
        int contours = I16(p);
        if (contours >= 0) AddSimple(p, contours, m, steps, into);
        else AddComposite(p, m, steps, into, depth);
    }

    private void AddSimple(int p, int contourCount, Matrix3x2 m, int steps, List<Vector2[]> into)
    {
        int endsAt = p + 10;
        // Contours are stored as the index of their last point, so the final entry plus one is the
        // number of points.
        int points = contourCount == 0 ? 0 : U16(endsAt + 2 * (contourCount - 1)) + 1;
        int at = endsAt + 2 * contourCount;
        // Steps over the hinting instructions: a two-byte length and that many bytes.
        at += 2 + U16(at);
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = _data[at++];
            flags[i++] = f;
            // Bit 8 means the next byte counts further copies of this flag; a count of 3 gives
            // four equal flags. The check on i keeps a long run inside the array.
            if ((f & 8) != 0)
                for (int r = _data[at++]; r > 0 && i < points; r--) flags[i++] = f;
        }
        var xs = new int[points];
        var ys = new int[points];
        // All x values come before all y values, so the second call must start where the first one
        // ended.
        at = ReadCoords(flags, xs, at, 2, 16);
        ReadCoords(flags, ys, at, 4, 32);

        int first = 0;
        for (int c = 0; c < contourCount; c++)
        {
            int last = U16(endsAt + 2 * c);
            var poly = Flatten(flags, xs, ys, first, last, m, steps);
            if (poly.Length >= 3) into.Add(poly);
            first = last + 1;
        }
    }

    private int ReadCoords(byte[] flags, int[] into, int at, int shortBit, int sameBit)
    {
        // Coordinates are stored as differences from the previous point. A short one is a single
        // byte whose sign comes from sameBit: from 100, a byte of 20 without that bit gives 80.
        // For a long one, sameBit means unchanged and takes no bytes.
        int v = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            byte f = flags[i];
            if ((f & shortBit) != 0)
            {
                int d = _data[at++];
                v += (f & sameBit) != 0 ? d : -d;
            }
            else if ((f & sameBit) == 0)
            {
                v += I16(at);
                at += 2;
            }
            into[i] = v;
        }
        return at;
    }

    /// <summary>One contour of on- and off-curve points as a polygon; off-curve pairs imply an on-curve point between them.</summary>
    private static Vector2[] Flatten(byte[] flags, int[] xs, int[] ys, int first, int last, Matrix3x2 m, int steps)
    {
        int n = last - first + 1;
        if (n < 2) return [];
        // Indices wrap around, so the walk can run past the last point and close the contour.
        Vector2 P(int i) => new(xs[first + (i % n)], ys[first + (i % n)]);
        bool On(int i) => (flags[first + (i % n)] & 1) != 0;

        // Start on an on-curve point, or at the midpoint of the first two off-curve points.
        int s = 0;
        while (s < n && !On(s)) s++;
        Vector2 start = s < n ? P(s) : (P(0) + P(1)) * 0.5f;
        // With no on-curve point at all, the walk begins with point 1 as control and ends with
        // point 0, which leads back to the midpoint used as start.
        if (s == n) s = 0;

        var pts = new List<Vector2> { start };
        Vector2 current = start;
        // The walk ends on the start point, so the first vertex appears again as the last. On,
        // off, on with 8 steps gives 1 + 8 + 1 = 10 points.
        for (int k = 1; k <= n; k++)
        {
            int i = s + k;
            if (On(i))
            {
                current = P(i);
                pts.Add(current);
                continue;
            }
            Vector2 control = P(i);
            Vector2 end = On(i + 1) ? P(i + 1) : (control + P(i + 1)) * 0.5f;
            // Points along a quadratic curve; u = 0 is left out because current is already in the
            // list. With steps below 1 the curve's end would be lost too.
            for (int t = 1; t <= steps; t++)
            {
                float u = (float)t / steps;
                float w = 1f - u;
                pts.Add(w * w * current + 2f * w * u * control + u * u * end);
            }
            current = end;
            // The on-curve end was just added as the curve's last point, so it is skipped.
            if (On(i + 1)) k++;
        }
        // An affine transform maps a quadratic curve onto that of its transformed points, so it
        // can wait until after flattening.
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector2.Transform(pts[i], m);
        return pts.ToArray();
    }

    private void AddComposite(int p, Matrix3x2 m, int steps, List<Vector2[]> into, int depth)
    {
        int at = p + 10;
        while (true)
        {
            int flags = U16(at), glyph = U16(at + 2);
            at += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = I16(at); dy = I16(at + 2); at += 4; }
            else { dx = (sbyte)_data[at]; dy = (sbyte)_data[at + 1]; at += 2; }
            // Point-matched placement is not used by icon fonts; such parts are placed at the origin.
            if ((flags & 2) == 0) dx = dy = 0f;
            var part = Matrix3x2.Identity;
            // At most one kind of scale follows the offsets: uniform, separate x and y, or a full
            // 2x2 matrix.
            if ((flags & 8) != 0) { float k = F2Dot14(at); part = Matrix3x2.CreateScale(k); at += 2; }
            else if ((flags & 0x40) != 0) { part = Matrix3x2.CreateScale(F2Dot14(at), F2Dot14(at + 2)); at += 4; }
            else if ((flags & 0x80) != 0) { part = new Matrix3x2(F2Dot14(at), F2Dot14(at + 2), F2Dot14(at + 4), F2Dot14(at + 6), 0, 0); at += 8; }
            // The offset is set after the scale, so it is not scaled itself: x = 200 with scale
            // 0.5 and dx = 100 gives 200.
            part.M31 = dx;
            part.M32 = dy;
            // Row vectors apply the left matrix first, so the part is placed in its parent before
            // the parent's own transform.
            AddGlyph(glyph, part * m, steps, into, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 is 1 and 0xE000 is -0.5.
    /// </summary>
    private float F2Dot14(int at) => I16(at) / 16384f;
    /// <summary>
    /// Font files are big-endian whatever the machine, so multi-byte values are read through these
    /// three helpers.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
