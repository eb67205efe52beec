using System.Numerics;

namespace Engine;

/// <summary>Meshes into world-space polygons for the BSP trees, and cut polygons back into a closed mesh.</summary>
internal static class CsgMeshConversion
{
    /// <summary>Corners closer than this are one corner; a corner this close to an edge lies on it.</summary>
    private const double WeldTolerance = 1e-5;

    /// <summary>
    /// Welding moves a corner and both ends of an edge by up to the weld tolerance each, so a corner
    /// that was on an edge can end up a little more than twice that far from the welded edge.
    /// </summary>
    private const double EdgeTolerance = 2.5 * WeldTolerance;

    /// <summary>
    /// The triangles of <paramref name="input"/> in world space. Materials are added to
    /// <paramref name="materials"/> once each (by reference); triangles without area or with
    /// non-finite corners are left out, with one log line per input.
    /// </summary>
    public static List<CsgPolygon> ToPolygons(CsgInput input, List<Material> materials)
    {
        var polygons = new List<CsgPolygon>();
        var mesh = input.Mesh;
        var m = input.Transform;
        bool mirrored = m.GetDeterminant() < 0;
        var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : null;
        var uvs = mesh.UVs is { } u && u.Length == verts.Length ? u : null;
        int dropped = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            int slot = MaterialSlot(input.Materials, s, materials);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
                if ((uint)ia >= (uint)verts.Length || (uint)ib >= (uint)verts.Length || (uint)ic >= (uint)verts.Length)
                {
                    dropped++;
                    continue;
                }
                // A mirroring matrix turns the winding inside out; read such triangles backwards.
                if (mirrored) (ib, ic) = (ic, ib);
                var corners = new List<CsgVertex>(3);
                foreach (int k in (ReadOnlySpan<int>)[ia, ib, ic])
                {
                    var p = Vec3d.From(Vector3.Transform(verts[k], m));
                    var n = normals != null ? Vec3d.From(Vector3.TransformNormal(normals[k], normalMatrix)).Normalized() : default;
                    corners.Add(new CsgVertex(p, n, uvs != null ? uvs[k] : Vector2.Zero));
                }
                var pa = corners[0].Position;
                var pb = corners[1].Position;
                var pc = corners[2].Position;
                if (!pa.IsFinite || !pb.IsFinite || !pc.IsFinite || CsgPlane.Through(pa, pb, pc) is not { } plane)
                {
                    dropped++;
                    continue;
                }
                if (normals == null)
                {
                    for (int c = 0; c < 3; c++) corners[c] = corners[c] with { Normal = plane.Normal };
                }
                polygons.Add(new CsgPolygon(corners, plane, slot));
            }
        }
        if (dropped > 0)
            Log.Warning($"CSG: {dropped} triangle(s) of '{mesh.Name}' have no area, bad corners or bad indices; left out");
        return polygons;
    }

    private static int MaterialSlot(IReadOnlyList<Material> own, int submesh, List<Material> all)
    {
        // A renderer draws extra submeshes with its last material; a bare mesh gets a plain one.
        Material material = own.Count > 0 ? own[Math.Min(submesh, own.Count - 1)] : new Material("Default");
        int slot = all.IndexOf(material);
        if (slot >= 0) return slot;
        all.Add(material);
        return all.Count - 1;
    }

    /// <summary>
    /// Turns polygons into triangles grouped by material slot. Corners are welded, and a corner that
    /// lies on another polygon's edge is put into that edge too, so both sides of every seam share
    /// their corners and the mesh has no cracks. Slots without triangles are left out.
    /// </summary>
    public static (Mesh Mesh, int[] UsedSlots) ToMesh(List<CsgPolygon> polygons, int slotCount, string name)
    {
        var welder = new Welder(WeldTolerance);
        var rings = new List<(List<CsgVertex> Corners, List<int> Ids, int Material)>(polygons.Count);
        foreach (var p in polygons)
        {
            var corners = new List<CsgVertex>(p.Vertices.Count);
            var ids = new List<int>(p.Vertices.Count);
            foreach (var v in p.Vertices)
            {
                int id = welder.Add(v.Position);
                if (ids.Count > 0 && ids[^1] == id) continue;
                ids.Add(id);
                corners.Add(v with { Position = welder.Points[id] });
            }
            while (ids.Count > 1 && ids[0] == ids[^1])
            {
                ids.RemoveAt(ids.Count - 1);
                corners.RemoveAt(corners.Count - 1);
            }
            if (ids.Count >= 3) rings.Add((corners, ids, p.Material));
        }

        var onEdge = new EdgePoints(welder.Points, EdgeTolerance);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var bySlot = new List<int>[slotCount];
        for (int i = 0; i < slotCount; i++) bySlot[i] = new List<int>();
        var ring = new List<CsgVertex>();
        foreach (var (corners, ids, material) in rings)
        {
            ring.Clear();
            for (int i = 0; i < ids.Count; i++)
            {
                int j = (i + 1) % ids.Count;
                ring.Add(corners[i]);
                onEdge.Insert(ids[i], ids[j], corners[i], corners[j], ring);
            }
            Triangulate(ring, vertices, normals, uvs, bySlot[material]);
        }
        CsgCrackRepair.Close(vertices, normals, uvs, bySlot);

        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray() };
        var used = new List<int>();
        for (int s = 0; s < slotCount; s++)
        {
            if (bySlot[s].Count == 0) continue;
            mesh.SetIndices(used.Count, bySlot[s].ToArray());
            used.Add(s);
        }
        mesh.MarkChanged();
        return (mesh, used.ToArray());
    }

    /// <summary>
    /// A convex ring becomes a fan. Corners stitched into an edge lie in line with their neighbours,
    /// so such a ring fans out from its centre instead, which leaves no sliver without area.
    /// </summary>
    private static void Triangulate(List<CsgVertex> ring, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        int n = ring.Count;
        var area = default(Vec3d);
        for (int i = 1; i + 1 < n; i++)
            area += Vec3d.Cross(ring[i].Position - ring[0].Position, ring[i + 1].Position - ring[0].Position);
        // A ring with no area (the trace of a cut along an edge) closes on itself and is dropped whole.
        if (area.Length < 1e-12) return;

        bool inLine = false;
        for (int i = 0; i < n && !inLine; i++)
        {
            var prev = ring[(i + n - 1) % n].Position;
            var here = ring[i].Position;
            var next = ring[(i + 1) % n].Position;
            inLine = Vec3d.Cross(here - prev, next - here).Length < 1e-12;
        }
        int start = vertices.Count;
        foreach (var v in ring) Emit(v, vertices, normals, uvs);
        if (!inLine || n == 3)
        {
            for (int i = 1; i + 1 < n; i++) indices.AddRange([start, start + i, start + i + 1]);
            return;
        }
        var centre = default(Vec3d);
        var normal = default(Vec3d);
        var uv = Vector2.Zero;
        foreach (var v in ring)
        {
            centre += v.Position;
            normal += v.Normal;
            uv += v.UV;
        }
        Emit(new CsgVertex(centre * (1.0 / n), normal.Normalized(), uv / n), vertices, normals, uvs);
        int mid = vertices.Count - 1;
        for (int i = 0; i < n; i++) indices.AddRange([mid, start + i, start + (i + 1) % n]);
    }

    private static void Emit(CsgVertex v, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs)
    {
        vertices.Add(v.Position.ToVector3());
        var n = v.Normal.ToVector3();
        normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(v.UV);
    }

    /// <summary>Gives every distinct corner (within the tolerance) one id and one position.</summary>
    private sealed class Welder(double tolerance)
    {
        private readonly Dictionary<(long, long, long), int> _cells = new();

        public List<Vec3d> Points { get; } = new();

        public int Add(Vec3d p)
        {
            var key = Cell(p);
            for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            for (long dz = -1; dz <= 1; dz++)
            {
                if (_cells.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out int id)
                    && (Points[id] - p).Length <= tolerance)
                    return id;
            }
            Points.Add(p);
            _cells.TryAdd(key, Points.Count - 1);
            return Points.Count - 1;
        }

        private (long, long, long) Cell(Vec3d p) =>
            ((long)Math.Floor(p.X / tolerance), (long)Math.Floor(p.Y / tolerance), (long)Math.Floor(p.Z / tolerance));
    }

    /// <summary>Finds the welded corners that lie inside an edge, in order along it.</summary>
    private sealed class EdgePoints
    {
        private readonly List<Vec3d> _points;
        private readonly int[] _byX;
        private readonly double _tolerance;
        private readonly List<(double T, int Id)> _found = new();

        public EdgePoints(List<Vec3d> points, double tolerance)
        {
            _points = points;
            _tolerance = tolerance;
            _byX = new int[points.Count];
            for (int i = 0; i < _byX.Length; i++) _byX[i] = i;
            Array.Sort(_byX, (l, r) => points[l].X.CompareTo(points[r].X));
        }

        /// <summary>Appends to <paramref name="ring"/> the corners strictly between <paramref name="from"/> and <paramref name="to"/>.</summary>
        public void Insert(int from, int to, CsgVertex a, CsgVertex b, List<CsgVertex> ring)
        {
            var pa = _points[from];
            var pb = _points[to];
            var d = pb - pa;
            double len2 = Vec3d.Dot(d, d);
            if (len2 <= 0) return;
            double lo = Math.Min(pa.X, pb.X) - _tolerance, hi = Math.Max(pa.X, pb.X) + _tolerance;
            _found.Clear();
            for (int k = FirstAtLeast(lo); k < _byX.Length && _points[_byX[k]].X <= hi; k++)
            {
                int id = _byX[k];
                if (id == from || id == to) continue;
                var p = _points[id];
                double t = Vec3d.Dot(p - pa, d) / len2;
                if (t <= 0 || t >= 1) continue;
                if ((pa + d * t - p).Length > _tolerance) continue;
                _found.Add((t, id));
            }
            if (_found.Count == 0) return;
            _found.Sort(static (l, r) => l.T.CompareTo(r.T));
            foreach (var (t, id) in _found)
                ring.Add(CsgVertex.Lerp(a, b, t) with { Position = _points[id] });
        }

        private int FirstAtLeast(double x)
        {
            int lo = 0, hi = _byX.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_points[_byX[mid]].X < x) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }
}
