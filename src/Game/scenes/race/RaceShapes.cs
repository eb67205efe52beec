using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>The race's own meshes, built once per scene from simple parts.</summary>
internal static class RaceShapes
{
    /// <summary>
    /// A bold rounded digit standing in the x-y plane, centred on the origin, facing -z (towards the
    /// camera): strokes with round ends and round bowls, so a count reads at a glance from afar.
    /// <paramref name="coarse"/>: the digit for far away, its rounds in fewer sides (they differ from the full
    /// ones by under a pixel past <see cref="RaceMeshes.BlockFarDistance"/>) and without the back face, which
    /// lies against the tile the digit stands on and faces away from the race camera.
    /// </summary>
    public static Mesh Digit(char digit, float height, float depth, bool coarse = false)
    {
        var kit = new ShapeKit();
        var d = new DigitKit(kit, depth, coarse);
        float k = height / 0.9f;
        float w = 0.2f * k;
        Vector2 P(float x, float y) => new(x * k, y * k);
        switch (digit)
        {
            case '1':
                d.Stroke([P(-0.14f, 0.27f), P(0.04f, 0.41f), P(0.04f, -0.41f)], w);
                break;
            case '2':
                d.Arc(P(0f, 0.19f), 0.2f * k, 165f, -35f, w, 9);
                var end = P(0f, 0.19f) + new Vector2(MathF.Cos(-35f * MathUtil.Deg2Rad), MathF.Sin(-35f * MathUtil.Deg2Rad)) * 0.2f * k;
                d.Stroke([end, P(-0.21f, -0.41f), P(0.23f, -0.41f)], w);
                break;
            case '4':
                d.Stroke([P(0.09f, 0.41f), P(-0.23f, -0.14f), P(0.25f, -0.14f)], w);
                d.Stroke([P(0.12f, 0.12f), P(0.12f, -0.41f)], w);
                break;
            case '8':
                d.Arc(P(0f, 0.225f), 0.165f * k, 0f, 360f, w * 0.88f, 12);
                d.Arc(P(0f, -0.19f), 0.205f * k, 0f, 360f, w * 0.88f, 14);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(digit), digit, "a gate shows only the counts 1, 2, 4 and 8");
        }
        return kit.ToMesh("Digit" + digit + (coarse ? " far" : ""));
    }

    /// <summary>The strokes, discs and bowls digits are made of, at full or coarse detail.</summary>
    private sealed class DigitKit(ShapeKit kit, float depth, bool coarse)
    {
        private Vector3 Front => new(0f, 0f, -depth * 0.5f);
        private Vector3 Back => new(0f, 0f, depth * 0.5f);
        private int DiscSides => coarse ? 5 : 7;

        private int Steps(int full) => coarse ? (2 * full + 2) / 3 : full;

        // A polyline of round-ended bars: a bar for every leg and a round disc at every point.
        public void Stroke(ReadOnlySpan<Vector2> points, float width)
        {
            for (int i = 0; i < points.Length; i++)
            {
                Disc(points[i], width * 0.5f);
                if (i + 1 < points.Length) Leg(points[i], points[i + 1], width);
            }
        }

        private void Leg(Vector2 a, Vector2 b, float width)
        {
            var d = b - a;
            float len = d.Length();
            if (len < 1e-5f) return;
            var dir = new Vector3(d / len, 0f);
            var side = new Vector3(-dir.Y, dir.X, 0f);
            var mid = new Vector3((a + b) * 0.5f, 0f);
            if (!coarse)
            {
                kit.OrientedBox(mid, dir * len, side * width, Vector3.UnitZ * depth);
                return;
            }
            var hx = dir * len * 0.5f;
            var hy = side * width * 0.5f;
            Vector3 front = Front, back = Back;
            Vector3 F(float sx, float sy) => mid + hx * sx + hy * sy + front;
            Vector3 B(float sx, float sy) => mid + hx * sx + hy * sy + back;
            kit.Quad(F(-1, -1), F(1, -1), F(1, 1), F(-1, 1), -Vector3.UnitZ);
            kit.Quad(F(1, -1), F(1, 1), B(1, 1), B(1, -1), dir);
            kit.Quad(F(-1, -1), F(-1, 1), B(-1, 1), B(-1, -1), -dir);
            kit.Quad(F(-1, 1), F(1, 1), B(1, 1), B(-1, 1), side);
            kit.Quad(F(-1, -1), F(1, -1), B(1, -1), B(-1, -1), -side);
        }

        // A flat round disc (a short prism along z), for stroke ends and joints.
        private void Disc(Vector2 centre, float radius)
        {
            var c = new Vector3(centre, 0f);
            int sides = DiscSides;
            for (int s = 0; s < sides; s++)
            {
                float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
                var p0 = c + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius;
                var p1 = c + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius;
                kit.Triangle(c + Front, p0 + Front, p1 + Front, -Vector3.UnitZ);
                if (!coarse) kit.Triangle(c + Back, p0 + Back, p1 + Back, Vector3.UnitZ);
                kit.Quad(p0 + Front, p1 + Front, p1 + Back, p0 + Back, Vector3.Normalize(p0 + p1 - 2f * c));
            }
        }

        // A bowl: a band of the given stroke width around a centre line of the given radius, from one angle to another; open ends get round caps.
        public void Arc(Vector2 centre, float radius, float fromDeg, float toDeg, float width, int fullSteps)
        {
            float ri = radius - width * 0.5f, ro = radius + width * 0.5f;
            var c = new Vector3(centre, 0f);
            int steps = Steps(fullSteps);
            for (int s = 0; s < steps; s++)
            {
                float a0 = (fromDeg + (toDeg - fromDeg) * s / steps) * MathUtil.Deg2Rad;
                float a1 = (fromDeg + (toDeg - fromDeg) * (s + 1) / steps) * MathUtil.Deg2Rad;
                var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
                var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
                kit.Quad(c + d0 * ri + Front, c + d0 * ro + Front, c + d1 * ro + Front, c + d1 * ri + Front, -Vector3.UnitZ);
                if (!coarse) kit.Quad(c + d0 * ri + Back, c + d0 * ro + Back, c + d1 * ro + Back, c + d1 * ri + Back, Vector3.UnitZ);
                var outward = Vector3.Normalize(d0 + d1);
                kit.Quad(c + d0 * ro + Front, c + d1 * ro + Front, c + d1 * ro + Back, c + d0 * ro + Back, outward);
                kit.Quad(c + d0 * ri + Front, c + d1 * ri + Front, c + d1 * ri + Back, c + d0 * ri + Back, -outward);
            }
            if (MathF.Abs(toDeg - fromDeg) >= 359.9f) return;
            foreach (float a in (ReadOnlySpan<float>)[fromDeg, toDeg])
            {
                float r = a * MathUtil.Deg2Rad;
                Disc(centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius, width * 0.5f);
            }
        }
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

    /// <summary>A round plate of radius 1 standing in the x-y plane, a tenth thick, its face towards -z.</summary>
    public static Mesh Badge(int segments)
    {
        var kit = new ShapeKit();
        const float half = 0.06f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            var front = new Vector3(0f, 0f, -half);
            var back = new Vector3(0f, 0f, half);
            kit.Triangle(front, p0 + front, p1 + front, -Vector3.UnitZ);
            kit.Triangle(back, p0 + back, p1 + back, Vector3.UnitZ);
            kit.Quad(p0 + front, p1 + front, p1 + back, p0 + back, Vector3.Normalize(p0 + p1));
        }
        return kit.ToMesh("Badge");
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
        // Copies of the slab are laid end to end along the road (its ends are capped), and the rails stand
        // on the slab: those faces are never seen, so they are not built.
        kit.Box(new Vector3(0f, -0.125f, 0f), new Vector3(1f, 0.25f, 1f), ends: false, bottom: true);
        kit.Box(new Vector3(-0.485f, 0.02f, 0f), new Vector3(0.03f, 0.04f, 1f), ends: false, bottom: false);
        kit.Box(new Vector3(0.485f, 0.02f, 0f), new Vector3(0.03f, 0.04f, 1f), ends: false, bottom: false);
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
