using Raylib_cs;

namespace Desktop.Platform;

/// <summary>Tells whether a screenshot shows something: it exists, decodes, and is not one flat colour.</summary>
internal static class ImageCheck
{
    /// <summary>Fewest distinct colours a frame of the game shows (a sky gradient alone has many).</summary>
    public const int MinDistinctColours = 8;

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        switch (Engine.PosixFiles.KindOf(path))
        {
            case Engine.FileKind.Regular:
                break;
            case Engine.FileKind.Missing:
                error.WriteLine($"mergetide: {path}: no such file");
                return 1;
            case var kind:
                // Opening a FIFO or a device would hang or never end.
                error.WriteLine($"mergetide: {path}: {Engine.PosixFiles.WhyNotRead(kind)}");
                return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            error.WriteLine($"mergetide: {path}: not a readable image");
            return 1;
        }
        uint[] pixels = new uint[image.Width * image.Height];
        unsafe
        {
            Color* colours = Raylib.LoadImageColors(image);
            for (int i = 0; i < pixels.Length; i++)
            {
                Color c = colours[i];
                pixels[i] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
            Raylib.UnloadImageColors(colours);
        }
        int width = image.Width, height = image.Height;
        Raylib.UnloadImage(image);

        int distinct = CountDistinct(pixels, MinDistinctColours);
        if (distinct < MinDistinctColours)
        {
            error.WriteLine($"mergetide: {path}: {width}x{height} shows only {distinct} colour(s): the frame looks blank");
            return 1;
        }
        output.WriteLine($"mergetide: {path}: {width}x{height}, at least {distinct} colours");
        return 0;
    }

    /// <summary>Distinct values in <paramref name="pixels"/>, counting no further than <paramref name="enough"/>.</summary>
    public static int CountDistinct(ReadOnlySpan<uint> pixels, int enough)
    {
        var seen = new HashSet<uint>();
        foreach (uint p in pixels)
        {
            if (seen.Add(p) && seen.Count >= enough)
                break;
        }
        return seen.Count;
    }
}
