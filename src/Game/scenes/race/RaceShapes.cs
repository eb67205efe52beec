using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>The race's own meshes, built once per scene from simple parts.</summary>
internal static class RaceShapes
{
    // Chunky 5 x 7 digits, top row first; only the counts a gate can show.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['1'] = new[] { "..#..", ".##..", "#.#..", "..#..", "..#..", "..#..", "#####" },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
    };

    /// <summary>A digit standing in the x-y plane, centred on the origin, facing -z (towards the camera).</summary>
    public static Mesh Digit(char digit, float height, float depth)
    {
        var rows = Glyphs[digit];
        float pitch = height / rows.Length;
        var kit = new ShapeKit();
        for (int r = 0; r < rows.Length; r++)
        {
            string row = rows[r];
            int c = 0;
            while (c < row.Length)
            {
                if (row[c] != '#') { c++; continue; }
                int start = c;
                while (c < row.Length && row[c] == '#') c++;
                // One box per horizontal run keeps the vertex count low.
                float x0 = (start - row.Length * 0.5f) * pitch, x1 = (c - row.Length * 0.5f) * pitch;
                float y = (rows.Length * 0.5f - r - 0.5f) * pitch;
                kit.Box(new Vector3((x0 + x1) * 0.5f, y, 0f), new Vector3(x1 - x0 + pitch * 0.06f, pitch * 1.06f, depth));
            }
        }
        return kit.ToMesh("Digit" + digit);
    }

    public static Mesh Tick()
    {
        var kit = new ShapeKit();
        kit.Bar(new Vector2(-0.55f, 0.05f), new Vector2(-0.15f, -0.4f), 0.3f, 0.3f);
        kit.Bar(new Vector2(-0.15f, -0.4f), new Vector2(0.6f, 0.55f), 0.3f, 0.3f);
        return kit.ToMesh("Tick");
    }

    public static Mesh Cross()
    {
        var kit = new ShapeKit();
        kit.Bar(new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.45f), 0.3f, 0.3f);
        kit.Bar(new Vector2(-0.45f, 0.45f), new Vector2(0.45f, -0.45f), 0.3f, 0.3f);
        return kit.ToMesh("Cross");
    }

    /// <summary>A fat teardrop flame, round at the bottom and pointed at the top.</summary>
    public static Mesh Flame(float scale, float zOffset)
    {
        Span<Vector2> profile = stackalloc Vector2[]
        {
            new(0f, -0.5f), new(0.3f, -0.42f), new(0.45f, -0.2f), new(0.42f, 0.05f),
            new(0.3f, 0.3f), new(0.15f, 0.55f), new(0f, 0.8f),
        };
        for (int i = 0; i < profile.Length; i++) profile[i] *= scale;
        var kit = new ShapeKit();
        kit.Lathe(new Vector3(0f, 0f, zOffset), profile, 12, 0.6f);
        return kit.ToMesh("Flame");
    }

    /// <summary>
    /// The cross-section piece the road extruder repeats: full width 1 across x, top at y = 0,
    /// with a low kerb on both sides.
    /// </summary>
    public static Mesh RoadSlab()
    {
        var kit = new ShapeKit();
        kit.Box(new Vector3(0f, -0.125f, 0f), new Vector3(1f, 0.25f, 1f));
        kit.Box(new Vector3(-0.485f, 0.02f, 0f), new Vector3(0.03f, 0.04f, 1f));
        kit.Box(new Vector3(0.485f, 0.02f, 0f), new Vector3(0.03f, 0.04f, 1f));
        return kit.ToMesh("RoadSlab");
    }

    /// <summary>A half disc of diameter 1 reaching out along -z, as thick as the road.</summary>
    public static Mesh RoadCap(float thickness)
    {
        var kit = new ShapeKit();
        // Angles 180° to 360° sweep the -z half.
        kit.Cylinder(Vector3.Zero, 0.5f, -thickness, 0f, 14, 180f, 360f);
        return kit.ToMesh("RoadCap");
    }

    /// <summary>Two rows of squares across a strip; the other colour is the plane under it.</summary>
    public static Mesh Chequer(float width, float depth, int across, int rows)
    {
        var kit = new ShapeKit();
        float cell = width / across;
        float rowDepth = depth / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < across; c++)
            {
                if ((r + c) % 2 == 1) continue;
                float x0 = -width * 0.5f + c * cell, z0 = -depth * 0.5f + r * rowDepth;
                kit.Quad(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z0 + rowDepth),
                    new Vector3(x0 + cell, 0f, z0 + rowDepth), new Vector3(x0 + cell, 0f, z0), Vector3.UnitY);
            }
        return kit.ToMesh("Chequer");
    }

    /// <summary>Arrow chevrons painted on the road, pointing along +z.</summary>
    public static Mesh Chevrons(int count, float width, float spacing)
    {
        var kit = new ShapeKit();
        for (int i = 0; i < count; i++)
        {
            float z = (i - (count - 1) * 0.5f) * spacing;
            var tip = new Vector3(0f, 0f, z + 0.35f);
            var l = new Vector3(-width * 0.5f, 0f, z - 0.35f);
            var r = new Vector3(width * 0.5f, 0f, z - 0.35f);
            var back = new Vector3(0f, 0f, z);
            kit.Quad(l, new Vector3(l.X, 0f, l.Z + 0.3f), tip, back, Vector3.UnitY);
            kit.Quad(back, tip, new Vector3(r.X, 0f, r.Z + 0.3f), r, Vector3.UnitY);
        }
        return kit.ToMesh("Chevrons");
    }

    /// <summary>A flat disc lying on the ground, for blob shadows.</summary>
    public static Mesh Disc(float radius, int segments)
    {
        var kit = new ShapeKit();
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            kit.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius,
                new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius, Vector3.UnitY);
        }
        return kit.ToMesh("Disc");
    }

    public static Mesh Box(Vector3 size, string name)
    {
        var kit = new ShapeKit();
        kit.Box(Vector3.Zero, size);
        return kit.ToMesh(name);
    }

    /// <summary>A box with softened edges: a core and three slightly larger flat slabs.</summary>
    public static Mesh RoundedBox(Vector3 size, float bevel, string name)
    {
        var kit = new ShapeKit();
        kit.Box(Vector3.Zero, new Vector3(size.X, size.Y - bevel * 2f, size.Z - bevel * 2f));
        kit.Box(Vector3.Zero, new Vector3(size.X - bevel * 2f, size.Y, size.Z - bevel * 2f));
        kit.Box(Vector3.Zero, new Vector3(size.X - bevel * 2f, size.Y - bevel * 2f, size.Z));
        return kit.ToMesh(name);
    }

    public static Mesh Cylinder(float radius, float height, int segments, string name)
    {
        var kit = new ShapeKit();
        kit.Cylinder(Vector3.Zero, radius, -height * 0.5f, height * 0.5f, segments);
        return kit.ToMesh(name);
    }
}
