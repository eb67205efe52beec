using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The shapes go through rlgl's batch, which keeps one draw (mode, texture, vertices) per run of
/// like calls. This model follows its rules: a texture switch on a draw that has vertices opens a
/// new draw whose mode is a fresh slot's (quads) until rlBegin names another; rlBegin with another
/// mode opens a new draw with the default texture. Replaying the draws as the GPU would tells
/// whether every pixel of a shape is covered once.
/// </summary>
public class DesktopShapeBatchTests
{
    private sealed class BatchModel : IShapeBatch
    {
        public const uint White = 1;

        public sealed class Draw
        {
            public DrawMode Mode = DrawMode.Quads;
            public uint Texture = White;
            public readonly List<Vector2> Vertices = new();
        }

        public readonly List<Draw> Draws = new() { new Draw() };
        private Draw Current => Draws[^1];

        public uint DefaultTexture => White;

        public void SetTexture(uint id)
        {
            if (id == 0 || Current.Texture == id) return;
            if (Current.Vertices.Count > 0) Draws.Add(new Draw());
            Current.Texture = id;
        }

        public void Begin(DrawMode mode)
        {
            if (Current.Mode == mode) return;
            if (Current.Vertices.Count > 0) Draws.Add(new Draw());
            Current.Mode = mode;
            Current.Texture = White;
        }

        public void End() { }
        public void Color(byte r, byte g, byte b, byte a) { }
        public void TexCoord(float u, float v) { }
        public void Vertex(float x, float y) => Current.Vertices.Add(new Vector2(x, y));

        /// <summary>How many drawn triangles cover <paramref name="p"/>, as the GPU reads each draw.</summary>
        public int Cover(Vector2 p)
        {
            int n = 0;
            foreach (var d in Draws)
            {
                var v = d.Vertices;
                if (d.Mode == DrawMode.Triangles)
                {
                    for (int i = 0; i + 2 < v.Count; i += 3)
                        n += Inside(p, v[i], v[i + 1], v[i + 2]) ? 1 : 0;
                }
                else if (d.Mode == DrawMode.Quads)
                {
                    for (int i = 0; i + 3 < v.Count; i += 4)
                        n += (Inside(p, v[i], v[i + 1], v[i + 2]) ? 1 : 0) + (Inside(p, v[i], v[i + 2], v[i + 3]) ? 1 : 0);
                }
            }
            return n;
        }

        private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
            if (MathF.Abs(d1) < 1e-4f && MathF.Abs(d2) < 1e-4f) return false;
            return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
        }
    }

    private static readonly Texture2D _picture = new() { Id = 7, Width = 4, Height = 4 };
    private static readonly Color _coverColour = new(20, 28, 41, 128);

    public static TheoryData<string, bool> Orders => new()
    {
        // What was drawn just before a full-screen cover, and whether the cover is a picture.
        { "nothing", false },
        { "picture", false },
        { "picture pie", false },
        { "plain", false },
        { "nothing", true },
        { "plain", true },
        { "picture", true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void ACoverCoversEveryPointOnceWhateverWasDrawnBeforeIt(string before, bool texturedCover)
    {
        var batch = new BatchModel();
        var shapes = new Shapes2D(batch) { Feather = 1.5f };
        // The earlier shape sits off the cover, so every hit below is the cover's own.
        var aside = new Rectangle(500, 0, 40, 40);
        switch (before)
        {
            case "picture": shapes.FillRounded(aside, new Vector4(8), Color.White, _picture, new Shapes2D.UvMap(aside, Vector2.Zero, Vector2.One)); break;
            case "picture pie": shapes.FillPie(aside, 0, 120, Color.White, _picture, new Shapes2D.UvMap(aside, Vector2.Zero, Vector2.One)); break;
            case "plain": shapes.FillRounded(aside, new Vector4(8), Color.White); break;
        }

        var screen = new Rectangle(0, 0, 450, 800);
        if (texturedCover)
            shapes.FillRounded(screen, Vector4.Zero, _coverColour, new Texture2D { Id = 9, Width = 1, Height = 1 }, new Shapes2D.UvMap(screen, Vector2.Zero, Vector2.One));
        else
            shapes.FillRounded(screen, Vector4.Zero, _coverColour);

        Assert.All(batch.Draws.Where(d => d.Vertices.Count > 0), d => Assert.Equal(DrawMode.Triangles, d.Mode));
        // Off-grid sample points, kept clear of the soft edge and of the fan's seams.
        var twice = new List<Vector2>();
        for (float y = 10.3f; y < 790; y += 37f)
            for (float x = 10.7f; x < 440; x += 29f)
            {
                var p = new Vector2(x, y);
                if (batch.Cover(p) != 1) twice.Add(p);
            }
        Assert.Empty(twice);
    }
}
