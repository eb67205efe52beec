using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The props the environment pieces are made of, each one flat-shaded mesh with its colours painted
/// into the vertices, so a prop is one draw and its copies share it. A few hundred triangles each.
/// Sizes are in world units with the waterline at y = 0; little reaches below it, where the water hides it anyway.
/// </summary>
internal static class SceneryShapes
{
    private static readonly Color _bark = Color.FromHsv(28f, 55f, 62f);
    private static readonly Color _barkDark = Color.FromHsv(25f, 58f, 50f);
    private static readonly Color _leaf = Color.FromHsv(118f, 62f, 70f);
    private static readonly Color _leafLight = Color.FromHsv(100f, 58f, 82f);
    private static readonly Color _stone = Color.FromHsv(215f, 10f, 66f);
    private static readonly Color _stoneLight = Color.FromHsv(210f, 8f, 78f);
    private static readonly Color _snow = Color.FromHsv(195f, 6f, 100f);
    private static readonly Color _iceBlue = Color.FromHsv(192f, 30f, 96f);
    private static readonly Color _wood = Color.FromHsv(30f, 45f, 78f);
    private static readonly Color _woodDark = Color.FromHsv(26f, 50f, 58f);
    private static readonly Color _red = Color.FromHsv(356f, 75f, 92f);
    private static readonly Color _white = Color.FromHsv(0f, 0f, 98f);
    private static readonly Color _lamp = Color.FromHsv(48f, 70f, 100f);
    private static readonly Color _navy = Color.FromHsv(220f, 60f, 45f);

    /// <summary>A round island: a sandy shore rising into a grassy top. Painted white; its materials give sand and grass.</summary>
    public static Mesh IslandShore() => Lathe("Island Shore", 10,
        new(0f, -0.15f), new(1f, -0.15f), new(1f, 0f), new(0.9f, 0.25f), new(0.72f, 0.42f), new(0f, 0.42f));

    public static Mesh IslandGrass() => Lathe("Island Grass", 10,
        new(0f, 0.4f), new(0.74f, 0.4f), new(0.62f, 0.62f), new(0.3f, 0.78f), new(0f, 0.8f));

    /// <summary>A palm about seven units tall: a leaning ringed trunk, a crown of drooping fronds and coconuts.</summary>
    public static Mesh Palm()
    {
        var k = new ShapeKit();
        var top = Vector3.Zero;
        const int rings = 4;
        for (int i = 0; i < rings; i++)
        {
            float t0 = i / (float)rings, t1 = (i + 1) / (float)rings;
            var a = TrunkPoint(t0); var b = TrunkPoint(t1);
            k.Paint = i % 2 == 0 ? _bark : _barkDark;
            float r0 = 0.32f - 0.12f * t0, r1 = 0.32f - 0.12f * t1;
            Frustum(k, a, b, r0, r1, 5);
            top = b;
        }
        for (int f = 0; f < 6; f++)
        {
            float yaw = f * MathF.Tau / 6f + 0.3f;
            var dir = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            k.Paint = f % 2 == 0 ? _leaf : _leafLight;
            // Two segments per frond: out and up a little, then out and down.
            var mid = top + dir * 1.6f + Vector3.UnitY * 0.35f;
            var tip = top + dir * 3.1f - Vector3.UnitY * 0.9f;
            Blade(k, top, mid, side * 0.55f);
            Blade(k, mid, tip, side * 0.4f);
        }
        k.Paint = _barkDark;
        for (int c = 0; c < 2; c++)
        {
            float yaw = c * MathF.PI + 0.8f;
            k.Sphere(top + new Vector3(MathF.Cos(yaw) * 0.3f, -0.3f, MathF.Sin(yaw) * 0.3f), 0.2f, 2, 4);
        }
        return k.ToMesh("Palm");
    }

    private static Vector3 TrunkPoint(float t) => new(1.1f * t * t, 6.8f * t, 0.25f * t);

    /// <summary>A lumpy boulder about one unit across, light on top.</summary>
    public static Mesh Rock()
    {
        var k = new ShapeKit();
        k.Paint = _stone;
        k.Lathe(Vector3.Zero, [new(0f, -0.6f), new(0.62f, -0.1f), new(0.45f, 0.35f), new(0f, 0.6f)], 5, 0.8f);
        k.Paint = _stoneLight;
        k.Lathe(new Vector3(0.35f, 0f, 0.25f), [new(0f, -0.5f), new(0.4f, 0f), new(0.2f, 0.32f), new(0f, 0.36f)], 4);
        return k.ToMesh("Rock");
    }

    /// <summary>A tall rock pillar standing out of the sea, with a pine on its top.</summary>
    public static Mesh SeaStack()
    {
        var k = new ShapeKit();
        k.Paint = _stone;
        k.Lathe(Vector3.Zero, [new(0f, -0.3f), new(2.35f, -0.3f), new(2.2f, 2f), new(1.9f, 5f), new(2.1f, 7f), new(1.6f, 9f), new(0f, 9.1f)], 7);
        k.Paint = _leaf;
        k.Lathe(new Vector3(0f, 9f, 0f), [new(0f, 0f), new(1.7f, 0f), new(1.75f, 0.25f), new(0f, 0.3f)], 7);
        Pine(k, new Vector3(0.3f, 9.2f, 0.2f), 1.1f);
        return k.ToMesh("Sea Stack");
    }

    /// <summary>A pine on its own, standing on the ground at its origin.</summary>
    public static Mesh PineTree()
    {
        var k = new ShapeKit();
        Pine(k, Vector3.Zero, 1f);
        return k.ToMesh("Pine");
    }

    private static void Pine(ShapeKit k, Vector3 foot, float scale)
    {
        k.Paint = _barkDark;
        k.Cylinder(foot, 0.22f * scale, 0f, 1.2f * scale, 5);
        for (int tier = 0; tier < 3; tier++)
        {
            float y = (1f + tier * 1.1f) * scale, r = (1.5f - tier * 0.38f) * scale;
            k.Paint = tier % 2 == 0 ? _leaf : _leafLight;
            k.Lathe(foot + Vector3.UnitY * y, [new(0f, 0f), new(r, 0f), new(0f, 1.8f * scale)], 7);
        }
    }

    /// <summary>A flat floe of sea ice with a ragged outline, about four units across.</summary>
    public static Mesh IceFloe(int seed)
    {
        var k = new ShapeKit();
        var random = new Random(seed);
        const int corners = 8;
        Span<Vector3> rim = stackalloc Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = i * MathF.Tau / corners;
            float r = 1.5f + (float)random.NextDouble() * 0.8f;
            rim[i] = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        }
        var up = new Vector3(0f, 0.35f, 0f);
        var down = new Vector3(0f, -0.15f, 0f);
        for (int i = 0; i < corners; i++)
        {
            var a = rim[i]; var b = rim[(i + 1) % corners];
            k.Paint = _snow;
            k.Triangle(up, a + up, b + up, Vector3.UnitY);
            k.Paint = _iceBlue;
            var outward = Vector3.Normalize(a + b);
            k.Quad(a + down, b + down, b + up, a + up, outward);
        }
        return k.ToMesh("Ice Floe " + seed);
    }

    /// <summary>An iceberg: a cluster of jagged white peaks with blue flanks, about twelve units tall.</summary>
    public static Mesh Iceberg()
    {
        var k = new ShapeKit();
        (Vector3 At, float R, float H)[] peaks = { (Vector3.Zero, 4f, 12f), (new(3.2f, 0f, 1.5f), 2.8f, 7.5f), (new(-2.6f, 0f, -1.2f), 2.5f, 6f) };
        foreach (var (at, r, h) in peaks)
        {
            k.Paint = _iceBlue;
            k.Lathe(at, [new(0f, -0.2f), new(r, -0.2f), new(r * 0.9f, h * 0.35f), new(r * 0.45f, h * 0.75f), new(0f, h)], 5);
            k.Paint = _snow;
            k.Lathe(at + Vector3.UnitY * (h * 0.75f - 0.02f), [new(0f, 0f), new(r * 0.47f, 0f), new(0f, h * 0.25f + 0.05f)], 5);
        }
        return k.ToMesh("Iceberg");
    }

    /// <summary>A fishing boat about five units long along +z: a red and white hull, a cabin, a mast and a sail.</summary>
    public static Mesh Boat()
    {
        var k = new ShapeKit();
        k.Paint = _red;
        k.Lathe(Vector3.Zero, [new(0f, -0.6f), new(0.8f, -0.6f), new(1.05f, 0f), new(1.1f, 0.15f)], 10, 2.4f);
        k.Paint = _white;
        k.Lathe(Vector3.Zero, [new(1.1f, 0.15f), new(1.12f, 0.55f), new(0f, 0.56f)], 10, 2.4f);
        k.Paint = _white;
        k.Box(new Vector3(0f, 1.15f, -0.7f), new Vector3(1.2f, 1.1f, 1.3f));
        k.Paint = _navy;
        k.Box(new Vector3(0f, 1.78f, -0.7f), new Vector3(1.35f, 0.18f, 1.45f));
        k.Paint = _woodDark;
        k.Cylinder(new Vector3(0f, 0f, 0.8f), 0.08f, 0.5f, 4.2f, 5);
        k.Paint = _white;
        var foot = new Vector3(0f, 1f, 0.95f);
        var head = new Vector3(0f, 4.1f, 0.95f);
        var clew = new Vector3(0f, 1f, 2.6f);
        k.Triangle(foot, head, clew, Vector3.UnitX);
        k.Triangle(foot, head, clew, -Vector3.UnitX);
        return k.ToMesh("Boat");
    }

    /// <summary>A wooden jetty ten units long along +z on posts, its deck two units above the water.</summary>
    public static Mesh Jetty()
    {
        var k = new ShapeKit();
        for (int p = 0; p < 5; p++)
        {
            k.Paint = p % 2 == 0 ? _wood : _woodDark;
            k.Box(new Vector3(0f, 2f, -4f + p * 2f), new Vector3(2.6f, 0.22f, 1.9f));
        }
        k.Paint = _woodDark;
        for (int p = 0; p < 4; p++)
            foreach (float x in (ReadOnlySpan<float>)[-1.15f, 1.15f])
                k.Cylinder(new Vector3(x, 0f, -4.5f + p * 3f), 0.15f, -1f, 2.6f, 5);
        return k.ToMesh("Jetty");
    }

    /// <summary>A red and white lighthouse on a rock, about fifteen units tall, its lamp glowing yellow.</summary>
    public static Mesh Lighthouse()
    {
        var k = new ShapeKit();
        k.Paint = _stone;
        k.Lathe(Vector3.Zero, [new(0f, -0.2f), new(3.1f, -0.2f), new(2.8f, 1f), new(1.6f, 1.8f), new(0f, 1.9f)], 7);
        for (int band = 0; band < 5; band++)
        {
            float y0 = 1.5f + band * 2.2f, y1 = y0 + 2.2f;
            float r0 = 1.3f - band * 0.12f, r1 = r0 - 0.12f;
            k.Paint = band % 2 == 0 ? _white : _red;
            k.Lathe(Vector3.Zero, [new(r0, y0), new(r1, y1)], 10);
        }
        float top = 1.5f + 5 * 2.2f;
        k.Paint = _navy;
        k.Cylinder(new Vector3(0f, top, 0f), 1.05f, 0f, 0.25f, 10);
        k.Paint = _lamp;
        k.Cylinder(new Vector3(0f, top, 0f), 0.65f, 0.25f, 1.3f, 8);
        k.Paint = _red;
        k.Lathe(new Vector3(0f, top + 1.3f, 0f), [new(0f, 0f), new(0.95f, 0f), new(0f, 0.9f)], 10);
        return k.ToMesh("Lighthouse");
    }

    /// <summary>A bobbing buoy: a red float with a white band and a small mast.</summary>
    public static Mesh Buoy()
    {
        var k = new ShapeKit();
        k.Paint = _red;
        k.Lathe(Vector3.Zero, [new(0f, -0.4f), new(0.55f, -0.4f), new(0.6f, 0.2f), new(0.45f, 0.5f), new(0f, 0.55f)], 8);
        k.Paint = _white;
        k.Cylinder(Vector3.Zero, 0.12f, 0.5f, 1.6f, 5);
        k.Paint = _lamp;
        k.Sphere(new Vector3(0f, 1.7f, 0f), 0.16f, 3, 5);
        return k.ToMesh("Buoy");
    }

    /// <summary>A puffy cloud of overlapping balls, about 400 units wide in its own units (the ring scales it down).</summary>
    public static Mesh Cloud(int seed)
    {
        var k = new ShapeKit();
        var random = new Random(seed);
        k.Paint = _white;
        int balls = 5 + seed % 3;
        for (int b = 0; b < balls; b++)
        {
            float x = (b / (float)(balls - 1) - 0.5f) * 300f;
            float edge = 1f - MathF.Abs(x) / 190f;
            float r = 55f + 45f * edge + (float)random.NextDouble() * 20f;
            float y = r * 0.35f + (float)random.NextDouble() * 15f;
            float z = ((float)random.NextDouble() - 0.5f) * 40f;
            k.Sphere(new Vector3(x, y, z), r, 3, 6);
        }
        return k.ToMesh("Cloud " + seed);
    }

    private static Mesh Lathe(string name, int segments, params ReadOnlySpan<Vector2> profile)
    {
        var k = new ShapeKit();
        k.Lathe(Vector3.Zero, profile, segments);
        return k.ToMesh(name);
    }

    // A round-ish trunk piece between two centres.
    private static void Frustum(ShapeKit k, Vector3 a, Vector3 b, float ra, float rb, int sides)
    {
        var axis = Vector3.Normalize(b - a);
        var u = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        var v = Vector3.Cross(axis, u);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            k.Quad(a + d0 * ra, a + d1 * ra, b + d1 * rb, b + d0 * rb, Vector3.Normalize(d0 + d1));
        }
    }

    // A leaf blade seen from both sides: a flat diamond from root to tip.
    private static void Blade(ShapeKit k, Vector3 root, Vector3 tip, Vector3 halfWidth)
    {
        var mid = (root + tip) * 0.5f;
        var up = Vector3.Normalize(Vector3.Cross(tip - root, halfWidth));
        if (up.Y < 0f) up = -up;
        k.Quad(root, mid + halfWidth, tip, mid - halfWidth, up);
        k.Quad(root, mid - halfWidth, tip, mid + halfWidth, -up);
    }
}
