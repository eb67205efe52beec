/*
 * Generates box, sphere, capsule, cylinder, plane and quad meshes from their dimensions. Each
 * shape fills parallel lists of positions, normals and texture coordinates, plus triangle indices
 * into them, and hands these to Finish, which builds a new single-submesh Mesh and marks it
 * changed. Vertices are repeated wherever a normal or texture coordinate must differ at the same
 * position, as on box edges, cap rims and the seam of round shapes. No state is kept between
 * calls, so a caller may edit the mesh it receives.
 */
using System.Numerics;

namespace Engine;

/// <summary>Primitive meshes, centred on the origin, with clockwise (front-facing) triangles and outward normals.</summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size) => Box(size, Vector3.Zero);

    public static Mesh Box(Vector3 size, Vector3 center)
    {
        var h = size * 0.5f;
        // Six faces of four vertices and six indices each; corners aren't shared, so every face
        // keeps its own flat normal and full 0..1 texture square.
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var idx = new List<int>(36);
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // v x u = n, so each corner triangle winds clockwise seen from outside.
            int s = verts.Count;
            // The dot product with the absolute axis picks the half-size along that axis,
            // whichever sign it has: for size (2, 4, 6) and n = -Y it gives 2, so c lies 2 below
            // the centre.
            var c = center + n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            verts.Add(c - du - dv); uvs.Add(new Vector2(0, 0));
            verts.Add(c - du + dv); uvs.Add(new Vector2(0, 1));
            verts.Add(c + du + dv); uvs.Add(new Vector2(1, 1));
            verts.Add(c + du - dv); uvs.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++) norms.Add(n);
            idx.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        // Each call must keep v x u = n, here Y x Z = X, or the face turns inside out. The four
        // side faces use v = +Y, which keeps textures upright.
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Finish("Box", verts, norms, uvs, idx);
    }

    /// <summary>
    /// A height of twice the radius makes the capsule's half zero, so no straight part is added.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) =>
        Capsule(radius, 2f * radius, segments, rings, "Sphere");

    /// <summary>A capsule along y with total height <paramref name="height"/> (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int rings = 8, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        // An odd count is rounded up (7 becomes 8) so that ring rings / 2 falls exactly on the
        // equator, where the two halves are split.
        rings = Math.Max(2, rings + (rings & 1));
        // Half the length of the straight part; a height under 2 × radius gives 0, a plain sphere,
        // rather than overlapping halves.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            // The upper hemisphere, equator included, moves up by half and the rest moves down.
            float offset = r <= rings / 2 ? half : -half;
            // One column more than segments: the last repeats the first position with u = 1, so
            // the texture closes at the seam instead of running backwards.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Sin(th), y, ring * MathF.Cos(th));
                verts.Add(n * radius + new Vector3(0, offset, 0));
                norms.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
            // Must follow directly after the upper equator ring, since the index loop joins
            // consecutive rows. Both equator rings have v = 0.5, so v doesn't advance along the
            // straight side.
            if (r == rings / 2 && half > 0f)
            {
                // Duplicate the equator ring for the straight middle part.
                for (int s = 0; s <= segments; s++)
                {
                    float th = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
                    verts.Add(n * radius - new Vector3(0, half, 0));
                    norms.Add(n);
                    uvs.Add(new Vector2((float)s / segments, 0.5f));
                }
            }
        }
        // Counted from the vertices because the extra equator ring is optional: the default 12
        // segments and 8 rings give 10 rows of 13 for a capsule, 9 for a sphere.
        int rows = verts.Count / (segments + 1);
        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // a and b are neighbours on the upper row, c and d lie below them. At the poles a
                // row shrinks to a point, so one triangle of each pair has practically no area.
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                idx.AddRange([a, d, b, a, c, d]);
            }
        }
        return Finish(name, verts, norms, uvs, idx);
    }

    /// <summary>A cylinder along y from -height/2 to +height/2, capped.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            // Top and bottom vertices alternate, so column s sits at 2 * s and 2 * s + 1, which
            // the side indices below rely on.
            verts.Add(n * radius + new Vector3(0, h, 0)); norms.Add(n); uvs.Add(new Vector2((float)s / segments, 1));
            verts.Add(n * radius - new Vector3(0, h, 0)); norms.Add(n); uvs.Add(new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = 2 * s, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange([a, d, c, a, b, d]);
        }
        // The caps get their own rim vertices, because their normals point along y while the
        // side's point outwards; sharing them would smooth the hard edge.
        foreach (float sign in new[] { 1f, -1f })
        {
            // Taken before the centre vertex is added, so it is that vertex's index and the rim
            // starts at centre + 1.
            int centre = verts.Count;
            verts.Add(new Vector3(0, sign * h, 0)); norms.Add(new Vector3(0, sign, 0)); uvs.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(th) * radius, sign * h, MathF.Cos(th) * radius));
                norms.Add(new Vector3(0, sign, 0));
                uvs.Add(new Vector2(0.5f + 0.5f * MathF.Sin(th), 0.5f + 0.5f * MathF.Cos(th)));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // Rim angles run from +z towards +x, which is clockwise seen from above, so the
                // lower cap swaps two corners to face down.
                if (sign > 0) idx.AddRange([centre, a, b]);
                else idx.AddRange([centre, b, a]);
            }
        }
        return Finish("Cylinder", verts, norms, uvs, idx);
    }

    /// <summary>A flat rectangle in the xz plane facing up.</summary>
    public static Mesh Plane(float width, float length)
    {
        float w = width * 0.5f, l = length * 0.5f;
        var verts = new List<Vector3> { new(-w, 0, -l), new(-w, 0, l), new(w, 0, l), new(w, 0, -l) };
        var norms = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return Finish("Plane", verts, norms, uvs, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A rectangle in the xy plane facing -z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var verts = new List<Vector3> { new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0) };
        var n = -Vector3.UnitZ;
        var norms = new List<Vector3> { n, n, n, n };
        var uvs = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return Finish("Quad", verts, norms, uvs, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// The normals must match the vertices in number, or MarkChanged replaces them with
    /// recalculated ones; it also sets the bounds.
    /// </summary>
    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx)
    {
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray() };
        mesh.SetIndices(0, idx.ToArray());
        mesh.MarkChanged();
        return mesh;
    }
}
