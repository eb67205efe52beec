using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>Fills polygons (non-zero winding) into a white picture whose alpha is the covered share of each pixel.</summary>
public static class GlyphRaster
{
    private const int SubRows = 8;

    /// <summary>
    /// Draws <paramref name="contours"/> (font units, y up) into a square picture of <paramref name="size"/> pixels:
    /// one em fills <paramref name="emShare"/> of the side and the outline's box sits in the middle.
    /// </summary>
    public static Texture2D Draw(List<Vector2[]> contours, int unitsPerEm, int size, float emShare, string name)
    {
        var tex = new Texture2D(size, size, name) { FilterBilinear = true, WrapClamp = true };
        var coverage = new float[size * size];
        if (contours.Count > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in contours)
                foreach (var p in c) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            float scale = size * emShare / unitsPerEm;
            var extent = (max - min) * scale;
            // Never larger than the picture, whatever the glyph's box.
            float fit = MathF.Max(extent.X, extent.Y) > size * 0.96f ? size * 0.96f / MathF.Max(extent.X, extent.Y) : 1f;
            scale *= fit;
            var offset = new Vector2(size * 0.5f) - (min + max) * 0.5f * scale;
            Fill(contours, scale, offset, size, coverage);
        }
        // Rows of the picture start at the bottom, as the glyph's y does.
        for (int i = 0; i < coverage.Length; i++)
            tex.Pixels[i] = new Color(1f, 1f, 1f, Math.Clamp(coverage[i], 0f, 1f));
        tex.Apply();
        return tex;
    }

    private static void Fill(List<Vector2[]> contours, float scale, Vector2 offset, int size, float[] coverage)
    {
        var crossings = new List<(float x, int winding)>();
        for (int row = 0; row < size; row++)
        {
            for (int sub = 0; sub < SubRows; sub++)
            {
                float y = row + (sub + 0.5f) / SubRows;
                crossings.Clear();
                foreach (var c in contours)
                {
                    for (int i = 0; i < c.Length; i++)
                    {
                        var a = c[i] * scale + offset;
                        var b = c[(i + 1) % c.Length] * scale + offset;
                        if (a.Y == b.Y || y < MathF.Min(a.Y, b.Y) || y >= MathF.Max(a.Y, b.Y)) continue;
                        float t = (y - a.Y) / (b.Y - a.Y);
                        crossings.Add((a.X + t * (b.X - a.X), b.Y > a.Y ? 1 : -1));
                    }
                }
                crossings.Sort((p, q) => p.x.CompareTo(q.x));
                int winding = 0;
                for (int k = 0; k + 1 < crossings.Count; k++)
                {
                    winding += crossings[k].winding;
                    if (winding != 0) Span(coverage, row, size, crossings[k].x, crossings[k + 1].x);
                }
            }
        }
    }

    /// <summary>Adds one sub-row's share to the pixels between x0 and x1, with partial end pixels.</summary>
    private static void Span(float[] coverage, int row, int size, float x0, float x1)
    {
        x0 = Math.Clamp(x0, 0f, size);
        x1 = Math.Clamp(x1, 0f, size);
        if (x1 <= x0) return;
        const float share = 1f / SubRows;
        int i0 = (int)x0, i1 = Math.Min(size - 1, (int)x1);
        int at = row * size;
        if (i0 == i1)
        {
            coverage[at + i0] += (x1 - x0) * share;
            return;
        }
        coverage[at + i0] += (i0 + 1 - x0) * share;
        for (int i = i0 + 1; i < i1; i++) coverage[at + i] += share;
        coverage[at + i1] += (x1 - i1) * share;
    }
}
