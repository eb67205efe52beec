using System.Numerics;

namespace Engine;

/// <summary>One laid-out line: a slice of the text and its measured width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Line breaking, best fit and alignment for <see cref="Text"/>, shared by the renderer and tests.</summary>
public static class TextLayout
{
    /// <summary>Line height is this many font sizes (times the text's line spacing).</summary>
    public const float LineHeightFactor = 1.2f;

    public static float LineHeight(float fontSize, float lineSpacing) => fontSize * LineHeightFactor * lineSpacing;

    /// <summary>
    /// Breaks <paramref name="text"/> at new lines and, when <paramref name="wrap"/> is set, at spaces so each
    /// line fits <paramref name="maxWidth"/>; a word wider than the box is split between characters.
    /// </summary>
    public static void BreakLines(string text, string? font, float fontSize, FontStyle style, float maxWidth,
        bool wrap, List<TextLine> into, ITextMeasurer? measurer = null)
    {
        into.Clear();
        measurer ??= Text.Measurer;
        int paraStart = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', paraStart);
            int paraEnd = nl < 0 ? text.Length : nl;
            BreakParagraph(text, paraStart, paraEnd, font, fontSize, style, maxWidth, wrap, into, measurer);
            if (nl < 0) break;
            paraStart = nl + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, string? font, float size, FontStyle style,
        float maxWidth, bool wrap, List<TextLine> into, ITextMeasurer m)
    {
        if (end > start && text[end - 1] == '\r') end--;
        float Width(int s, int e) => m.MeasureWidth(text.AsSpan(s, e - s), font, size, style);

        if (!wrap || !(maxWidth > 0f))
        {
            into.Add(new TextLine(start, end - start, Width(start, end)));
            return;
        }

        int lineStart = start;
        while (true)
        {
            float whole = Width(lineStart, end);
            if (whole <= maxWidth) { into.Add(new TextLine(lineStart, end - lineStart, whole)); return; }

            // Longest run of whole words that fits.
            int breakAt = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ' || text[i - 1] == ' ') continue;
                if (Width(lineStart, i) <= maxWidth) breakAt = i; else break;
            }

            int lineEnd, next;
            if (breakAt > lineStart)
            {
                lineEnd = breakAt;
                next = breakAt;
                while (next < end && text[next] == ' ') next++;
            }
            else
            {
                // One word is wider than the box: cut it, keeping at least one character per line.
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' ' && Width(lineStart, lineEnd + 1) <= maxWidth) lineEnd++;
                next = lineEnd;
                while (next < end && text[next] == ' ') next++;
            }
            into.Add(new TextLine(lineStart, lineEnd - lineStart, Width(lineStart, lineEnd)));
            if (next >= end) return;
            lineStart = next;
        }
    }

    /// <summary>
    /// The font size to draw with in a box of <paramref name="box"/> canvas units: the text's own size, or with
    /// best fit the largest whole size in its range whose lines fit the box (the minimum when none does).
    /// <paramref name="lines"/> holds the lines at that size.
    /// </summary>
    public static float Layout(Text text, Vector2 box, List<TextLine> lines, ITextMeasurer? measurer = null)
    {
        measurer ??= Text.Measurer;
        if (!text.BestFit)
        {
            BreakLines(text.Value, text.Font, text.FontSize, text.FontStyle, box.X, text.Wrap, lines, measurer);
            return text.FontSize;
        }
        float lo = Math.Min(text.MinFontSize, text.MaxFontSize), hi = Math.Max(text.MinFontSize, text.MaxFontSize);
        for (float size = MathF.Floor(hi); size > lo; size--)
        {
            if (Fits(text, size, box, lines, measurer)) return size;
        }
        BreakLines(text.Value, text.Font, lo, text.FontStyle, box.X, text.Wrap, lines, measurer);
        return lo;
    }

    private static bool Fits(Text text, float size, Vector2 box, List<TextLine> lines, ITextMeasurer m)
    {
        BreakLines(text.Value, text.Font, size, text.FontStyle, box.X, text.Wrap, lines, m);
        if (lines.Count * LineHeight(size, text.LineSpacing) > box.Y) return false;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Width > box.X) return false;
        return true;
    }

    /// <summary>
    /// The bottom-left corner (y up) of line <paramref name="index"/> of <paramref name="count"/> lines, each
    /// <paramref name="lineHeight"/> high, aligned inside <paramref name="box"/>.
    /// </summary>
    public static Vector2 LineOrigin(Rect box, TextAnchor alignment, float lineWidth, int index, int count, float lineHeight)
    {
        int a = (int)alignment;
        int column = a % 3, row = a / 3; // row 0 upper, 1 middle, 2 lower
        float x = column switch
        {
            0 => box.X,
            1 => box.X + (box.Width - lineWidth) * 0.5f,
            _ => box.XMax - lineWidth,
        };
        float blockHeight = count * lineHeight;
        float top = row switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + blockHeight) * 0.5f,
            _ => box.Y + blockHeight,
        };
        return new Vector2(x, top - (index + 1) * lineHeight);
    }
}
