/*
 * Turns a mesh into world-space triangles that answer sphere contacts and ray casts. BuildShape
 * calls Rebuild, which caches the triangles, their normals and a grid of square buckets over the
 * XZ plane, and hands back their bounding box as the collider's shape. SampleContact looks in the
 * one bucket under its point, while RaycastTriangles tests the whole triangle list. Both read the
 * cached arrays without refreshing them, so the shape must be brought up to date before either is
 * called.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A static collider made of a mesh's triangles (the object's MeshRenderer mesh unless one is set): rigid
/// bodies rest on it and rays hit it. It takes no part in trigger events and should not move with a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    const float BucketSize = 2f;
    Mesh? _mesh;
    /// <summary>
    /// Versions the cached triangles were built from; int.MinValue marks them as never built.
    /// </summary>
    int _builtMeshVersion = int.MinValue, _builtTransformVersion = int.MinValue;
    /// <summary>
    /// Three consecutive world-space corners per triangle: triangle t owns entries 3t to 3t + 2.
    /// </summary>
    readonly List<Vector3> _tris = new();
    Vector3[] _normals = [];
    /// <summary>
    /// Bucket b lists its triangles in _bucketTris from _bucketStart[b] up to, not including,
    /// _bucketStart[b + 1].
    /// </summary>
    int[] _bucketStart = [];
    int[] _bucketTris = [];
    float _originX, _originZ;
    int _bx, _bz;
    Vector3 _min, _max;

    private protected override void ResetShape()
    {
        _mesh = null;
        _builtMeshVersion = _builtTransformVersion = int.MinValue;
        _tris.Clear();
        _normals = [];
        _bucketStart = [];
        _bucketTris = [];
        _originX = _originZ = 0f;
        _bx = _bz = 0;
        _min = _max = Vector3.Zero;
    }

    public Mesh? Mesh
    {
        get => _mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        set { _mesh = value; Changed(); }
    }

    internal override WorldShape BuildShape(Transform tr)
    {
        Rebuild(tr);
        var c = (_min + _max) * 0.5f;
        // The corners are already in world space, so the box stays axis-aligned whatever the
        // object's rotation.
        return new WorldShape { Kind = ShapeKind.Box, Center = c, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Half = (_max - _min) * 0.5f, Min = _min, Max = _max };
    }

    void Rebuild(Transform tr)
    {
        var m = Mesh;
        int mv = m?.Version ?? -1, tv = tr.Version;
        if (mv == _builtMeshVersion && tv == _builtTransformVersion) return;
        _builtMeshVersion = mv;
        _builtTransformVersion = tv;
        _tris.Clear();
        if (m != null) MeshTriangles.AppendWorld(m, tr.LocalToWorldMatrix, _tris);
        int count = _tris.Count / 3;
        _normals = new Vector3[count];
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        foreach (var v in _tris) { _min = Vector3.Min(_min, v); _max = Vector3.Max(_max, v); }
        // Without triangles the bounds would stay inverted at the float extremes, so they collapse
        // to the object's position.
        if (count == 0) { _min = _max = tr.Position; _bucketStart = [0]; _bucketTris = []; _bx = _bz = 0; return; }
        for (int t = 0; t < count; t++)
        {
            var n = Vector3.Cross(_tris[3 * t + 1] - _tris[3 * t], _tris[3 * t + 2] - _tris[3 * t]);
            // Slivers with almost no area get a zero normal, which SampleContact skips.
            _normals[t] = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.Zero;
        }
        _originX = _min.X; _originZ = _min.Z;
        // The extra bucket gives the far edge its own index: a width of 4 makes 3 buckets, and x =
        // max falls in bucket 2.
        _bx = Math.Max(1, (int)MathF.Ceiling((_max.X - _min.X) / BucketSize) + 1);
        _bz = Math.Max(1, (int)MathF.Ceiling((_max.Z - _min.Z) / BucketSize) + 1);
        var counts = new int[_bx * _bz + 1];
        // Counting sort: counts are stored one slot late, so the running sum turns them into start
        // offsets. Buckets holding 2, 0 and 1 triangles give [0, 2, 0, 1], then [0, 2, 2, 3].
        ForEachBucket(count, (b, _) => counts[b + 1]++);
        for (int i = 0; i < _bx * _bz; i++) counts[i + 1] += counts[i];
        _bucketStart = (int[])counts.Clone();
        _bucketTris = new int[counts[_bx * _bz]];
        // A separate copy, because filling advances each offset and _bucketStart must keep the
        // starts.
        var fill = (int[])counts.Clone();
        ForEachBucket(count, (b, t) => _bucketTris[fill[b]++] = t);
    }

    void ForEachBucket(int count, Action<int, int> visit)
    {
        // A triangle is visited in each bucket its XZ bounds touch, so it may be listed several
        // times. Both passes must visit identically or the offsets break.
        for (int t = 0; t < count; t++)
        {
            var a = _tris[3 * t]; var b = _tris[3 * t + 1]; var c = _tris[3 * t + 2];
            int x0 = BucketX(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = BucketX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = BucketZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = BucketZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) visit(z * _bx + x, t);
        }
    }

    /// <summary>
    /// Clamping lets points just outside the mesh, within a sphere's radius, use the border bucket.
    /// </summary>
    int BucketX(float x) => Math.Clamp((int)((x - _originX) / BucketSize), 0, _bx - 1);
    int BucketZ(float z) => Math.Clamp((int)((z - _originZ) / BucketSize), 0, _bz - 1);

    /// <summary>Contact of a sphere (radius 0 for a point) with the front side of the nearest triangle below it.</summary>
    internal bool SampleContact(Vector3 p, float r, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        if (_bucketTris.Length == 0) return false;
        if (p.X < _min.X - r || p.X > _max.X + r || p.Z < _min.Z - r || p.Z > _max.Z + r) return false;
        int b = BucketZ(p.Z) * _bx + BucketX(p.X);
        const float Behind = 0.4f; // how far behind a face a sample may be and still be pushed out
        bool found = false;
        for (int i = _bucketStart[b]; i < _bucketStart[b + 1]; i++)
        {
            int t = _bucketTris[i];
            var n = _normals[t];
            if (n == Vector3.Zero) continue;
            var a = _tris[3 * t];
            float d = Vector3.Dot(p - a, n);
            if (d > r || d < -Behind) continue;
            var q = p - n * d;
            if (!InsideTriangle(q, a, _tris[3 * t + 1], _tris[3 * t + 2], n)) continue;
            // With r = 0.5 and d = 0.3 the depth is 0.2. The deepest contact wins, and mere
            // touching (depth 0) is not a contact.
            float pen = r - d;
            if (pen > depth) { depth = pen; normal = n; found = true; }
        }
        return found;
    }

    static bool InsideTriangle(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        // Slight tolerance so a point on an edge shared by two triangles doesn't slip between
        // them.
        const float E = -1e-4f;
        return Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= E &&
               Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= E &&
               Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= E;
    }

    internal bool RaycastTriangles(Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        int count = _tris.Count / 3;
        for (int t = 0; t < count; t++)
        {
            var a = _tris[3 * t]; var b = _tris[3 * t + 1]; var c = _tris[3 * t + 2];
            // Möller–Trumbore, both sides
            var e1 = b - a; var e2 = c - a;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            // The ray runs parallel to the triangle, or the triangle has no area.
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
            var n = _normals[t];
            // Turned against the ray, so a hit from behind also reports a normal facing the ray's
            // origin.
            normal = Vector3.Dot(n, dir) > 0 ? -n : n;
        }
        return distance <= maxDistance;
    }
}
