using System.Numerics;

namespace Engine;

/// <summary>
/// A static collider made of a mesh's triangles (the object's MeshRenderer mesh unless one is set): rigid
/// bodies rest on it and rays hit it. It takes no part in trigger events and should not move with a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    const float BucketSize = 2f;
    Mesh? mesh;
    int builtMeshVersion = int.MinValue, builtTransformVersion = int.MinValue;
    readonly List<Vector3> tris = new();
    Vector3[] normals = [];
    int[] bucketStart = [];
    int[] bucketTris = [];
    float originX, originZ;
    int bx, bz;
    Vector3 min, max;

    public Mesh? Mesh
    {
        get => mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        set { mesh = value; Changed(); }
    }

    internal override WorldShape BuildShape(Transform tr)
    {
        Rebuild(tr);
        var c = (min + max) * 0.5f;
        return new WorldShape { Kind = ShapeKind.Box, Center = c, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Half = (max - min) * 0.5f, Min = min, Max = max };
    }

    void Rebuild(Transform tr)
    {
        var m = Mesh;
        int mv = m?.Version ?? -1, tv = tr.Version;
        if (mv == builtMeshVersion && tv == builtTransformVersion) return;
        builtMeshVersion = mv;
        builtTransformVersion = tv;
        tris.Clear();
        if (m != null) MeshTriangles.AppendWorld(m, tr.LocalToWorldMatrix, tris);
        int count = tris.Count / 3;
        normals = new Vector3[count];
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var v in tris) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        if (count == 0) { min = max = tr.Position; bucketStart = [0]; bucketTris = []; bx = bz = 0; return; }
        for (int t = 0; t < count; t++)
        {
            var n = Vector3.Cross(tris[3 * t + 1] - tris[3 * t], tris[3 * t + 2] - tris[3 * t]);
            normals[t] = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.Zero;
        }
        originX = min.X; originZ = min.Z;
        bx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / BucketSize) + 1);
        bz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / BucketSize) + 1);
        var counts = new int[bx * bz + 1];
        ForEachBucket(count, (b, _) => counts[b + 1]++);
        for (int i = 0; i < bx * bz; i++) counts[i + 1] += counts[i];
        bucketStart = (int[])counts.Clone();
        bucketTris = new int[counts[bx * bz]];
        var fill = (int[])counts.Clone();
        ForEachBucket(count, (b, t) => bucketTris[fill[b]++] = t);
    }

    void ForEachBucket(int count, Action<int, int> visit)
    {
        for (int t = 0; t < count; t++)
        {
            var a = tris[3 * t]; var b = tris[3 * t + 1]; var c = tris[3 * t + 2];
            int x0 = BucketX(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = BucketX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = BucketZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = BucketZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) visit(z * bx + x, t);
        }
    }

    int BucketX(float x) => Math.Clamp((int)((x - originX) / BucketSize), 0, bx - 1);
    int BucketZ(float z) => Math.Clamp((int)((z - originZ) / BucketSize), 0, bz - 1);

    /// <summary>Contact of a sphere (radius 0 for a point) with the front side of the nearest triangle below it.</summary>
    internal bool SampleContact(Vector3 p, float r, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        if (bucketTris.Length == 0) return false;
        if (p.X < min.X - r || p.X > max.X + r || p.Z < min.Z - r || p.Z > max.Z + r) return false;
        int b = BucketZ(p.Z) * bx + BucketX(p.X);
        const float Behind = 0.4f; // how far behind a face a sample may be and still be pushed out
        bool found = false;
        for (int i = bucketStart[b]; i < bucketStart[b + 1]; i++)
        {
            int t = bucketTris[i];
            var n = normals[t];
            if (n == Vector3.Zero) continue;
            var a = tris[3 * t];
            float d = Vector3.Dot(p - a, n);
            if (d > r || d < -Behind) continue;
            var q = p - n * d;
            if (!InsideTriangle(q, a, tris[3 * t + 1], tris[3 * t + 2], n)) continue;
            float pen = r - d;
            if (pen > depth) { depth = pen; normal = n; found = true; }
        }
        return found;
    }

    static bool InsideTriangle(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        const float E = -1e-4f;
        return Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= E &&
               Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= E &&
               Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= E;
    }

    internal bool RaycastTriangles(Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        int count = tris.Count / 3;
        for (int t = 0; t < count; t++)
        {
            var a = tris[3 * t]; var b = tris[3 * t + 1]; var c = tris[3 * t + 2];
            // Möller–Trumbore, both sides
            var e1 = b - a; var e2 = c - a;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var tv = o - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0 || u > 1) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) * inv;
            if (v < 0 || u + v > 1) continue;
            float dist = Vector3.Dot(e2, qv) * inv;
            if (dist < 0 || dist > maxDistance || dist >= distance) continue;
            distance = dist;
            var n = normals[t];
            normal = Vector3.Dot(n, dir) > 0 ? -n : n;
        }
        return distance <= maxDistance;
    }
}
