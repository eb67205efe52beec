using System.Numerics;

namespace Engine;

/// <summary>
/// Closes the slivers a cut can still leave: where two neighbouring polygons were cut at points a few
/// hundred-thousandths apart (a plane grazing an edge counts a corner as on it for one polygon and cuts
/// the edge for the other), the seam stays open. Open corners that close are welded into one, and a
/// gap left as a sliver (a corner a hair off its neighbour's edge) or a pinhole is filled. Only open
/// corners move and only gaps are filled, so a closed seam stays exactly as it was.
/// </summary>
internal static class CsgCrackRepair
{
    /// <summary>Open corners closer than this are one corner: far below any feature a cut makes.</summary>
    public const float RepairLength = 1e-4f;

    /// <summary>
    /// A gap no wider than this along its longest edge is a sliver: a plane grazing an edge at a small
    /// angle moves its cut along the edge by the plane tolerance over that angle, a few ten-thousandths.
    /// </summary>
    public const float SliverWidth = 1e-3f;

    /// <summary>A gap whose whole rim is shorter than this is a pinhole, far under a pixel wherever a cut is shown: filled whatever its shape.</summary>
    public const float PinholeRim = 2e-3f;

    /// <summary>Welds close open corners, drops the triangles that lose their area and fills sliver gaps; returns how many cracks it closed.</summary>
    public static int Close(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int>[] trianglesBySlot)
    {
        int collapsed = 0;
        // Each round closes what it finds; a weld can bring other open corners together, hence a few rounds.
        for (int round = 0; round < 8; round++)
        {
            var (positions, at) = Corners(vertices);
            var balance = Balance(at, trianglesBySlot);

            var into = new int[positions.Count];
            for (int i = 0; i < into.Length; i++) into[i] = i;
            int Root(int k)
            {
                while (into[k] != k) k = into[k] = into[into[k]];
                return k;
            }
            // Corners on open edges that lie within the repair length of each other are one corner cut twice.
            var open = new List<int>();
            var seen = new HashSet<int>();
            foreach (var ((p, q), b) in balance)
                if (b != 0)
                {
                    if (seen.Add(p)) open.Add(p);
                    if (seen.Add(q)) open.Add(q);
                }
            // Closed: nothing to weld and no gap to fill (the usual case).
            if (open.Count == 0) return collapsed;
            var cells = new Dictionary<(int, int, int), List<int>>();
            (int, int, int) Cell(Vector3 v) =>
                ((int)MathF.Floor(v.X / RepairLength), (int)MathF.Floor(v.Y / RepairLength), (int)MathF.Floor(v.Z / RepairLength));
            int merged = 0;
            foreach (int k in open)
            {
                var (cx, cy, cz) = Cell(positions[k]);
                for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var near)) continue;
                    foreach (int other in near)
                    {
                        if (Vector3.Distance(positions[k], positions[other]) >= RepairLength) continue;
                        int rk = Root(k), ro = Root(other);
                        if (rk == ro) continue;
                        into[rk] = ro;
                        merged++;
                    }
                }
                if (!cells.TryGetValue((cx, cy, cz), out var mine)) cells[(cx, cy, cz)] = mine = new List<int>(1);
                mine.Add(k);
            }
            if (merged == 0) break;
            collapsed += merged;

            for (int i = 0; i < vertices.Count; i++)
                if (Root(at[i]) is var r && r != at[i]) vertices[i] = positions[r];
            foreach (var tris in trianglesBySlot)
            {
                int kept = 0;
                for (int t = 0; t + 2 < tris.Count; t += 3)
                {
                    Vector3 a = vertices[tris[t]], b = vertices[tris[t + 1]], c = vertices[tris[t + 2]];
                    if (a == b || b == c || c == a) continue;
                    tris[kept++] = tris[t];
                    tris[kept++] = tris[t + 1];
                    tris[kept++] = tris[t + 2];
                }
                tris.RemoveRange(kept, tris.Count - kept);
            }
        }
        return collapsed + FillSlivers(vertices, normals, uvs, trianglesBySlot);
    }

    /// <summary>
    /// A short ring of open edges whose corners all lie within a hair of its longest edge is a sliver
    /// gap, and a ring with a tiny rim a pinhole: either is filled with a fan over the ring, wound
    /// against the edges around it.
    /// </summary>
    private static int FillSlivers(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int>[] trianglesBySlot)
    {
        const int LongestRing = 8;
        var (positions, at) = Corners(vertices);
        var balance = Balance(at, trianglesBySlot);
        // The edges each open corner still lacks, from it to the next corner of its gap.
        var lacks = new Dictionary<int, List<int>>();
        foreach (var ((p, q), b) in balance)
        {
            if (b is not (1 or -1)) continue;
            var (from, to) = b == 1 ? (q, p) : (p, q);
            if (!lacks.TryGetValue(from, out var list)) lacks[from] = list = new List<int>(1);
            list.Add(to);
        }
        var first = new int[positions.Count];
        Array.Fill(first, -1);
        for (int i = 0; i < at.Length; i++) if (first[at[i]] < 0) first[at[i]] = i;
        var slotOf = new Dictionary<int, int>();
        for (int s = 0; s < trianglesBySlot.Length; s++)
            foreach (int i in trianglesBySlot[s]) slotOf.TryAdd(at[i], s);

        int filled = 0;
        var ring = new List<int>(LongestRing);
        // Rings start at corners with one way on, so a corner shared by two gaps is passed through, not started from.
        foreach (int start in lacks.Keys.OrderBy(k => lacks[k].Count).ToList())
        {
            if (!Trace(start, lacks, ring, LongestRing) || !Thin(ring, positions)) continue;
            int slot = slotOf.GetValueOrDefault(start);
            int baseIndex = vertices.Count;
            foreach (int k in ring)
            {
                vertices.Add(positions[k]);
                normals.Add(normals[first[k]]);
                uvs.Add(uvs[first[k]]);
            }
            for (int i = 1; i + 1 < ring.Count; i++)
                trianglesBySlot[slot].AddRange([baseIndex, baseIndex + i, baseIndex + i + 1]);
            // The ring's edges are spoken for now.
            for (int i = 0; i < ring.Count; i++) lacks[ring[i]].Remove(ring[(i + 1) % ring.Count]);
            filled++;
        }
        return filled;
    }

    /// <summary>Follows lacking edges from <paramref name="start"/> back to it; at a fork it takes the way home when there is one.</summary>
    private static bool Trace(int start, Dictionary<int, List<int>> lacks, List<int> ring, int longest)
    {
        ring.Clear();
        int here = start;
        while (ring.Count < longest)
        {
            ring.Add(here);
            if (!lacks.TryGetValue(here, out var next) || next.Count == 0) return false;
            int to = next.Contains(start) ? start : next[0];
            if (to == start) return ring.Count >= 3;
            if (ring.Contains(to)) return false;
            here = to;
        }
        return false;
    }

    /// <summary>Every corner of the ring lies within the sliver width of the line of its longest edge, or the ring is a pinhole.</summary>
    private static bool Thin(List<int> ring, List<Vector3> positions)
    {
        int n = ring.Count, best = 0;
        float bestLength = -1f, rim = 0f;
        for (int i = 0; i < n; i++)
        {
            float l = Vector3.Distance(positions[ring[i]], positions[ring[(i + 1) % n]]);
            rim += l;
            if (l > bestLength) (bestLength, best) = (l, i);
        }
        if (bestLength <= 0f) return false;
        if (rim < PinholeRim) return true;
        Vector3 a = positions[ring[best]], dir = (positions[ring[(best + 1) % n]] - a) / bestLength;
        foreach (int k in ring)
        {
            var off = positions[k] - a;
            if ((off - dir * Vector3.Dot(off, dir)).Length() >= SliverWidth) return false;
        }
        return true;
    }

    /// <summary>One id per distinct position, and each vertex's id.</summary>
    private static (List<Vector3> Positions, int[] At) Corners(List<Vector3> vertices)
    {
        var ids = new Dictionary<Vector3, int>();
        var positions = new List<Vector3>();
        var at = new int[vertices.Count];
        for (int i = 0; i < at.Length; i++)
        {
            if (!ids.TryGetValue(vertices[i], out int id))
            {
                id = positions.Count;
                ids.Add(vertices[i], id);
                positions.Add(vertices[i]);
            }
            at[i] = id;
        }
        return (positions, at);
    }

    /// <summary>Per undirected edge: +1 for each use from the lower id to the higher, -1 the other way; zero is a closed seam.</summary>
    private static Dictionary<(int, int), int> Balance(int[] at, List<int>[] trianglesBySlot)
    {
        var balance = new Dictionary<(int, int), int>();
        foreach (var tris in trianglesBySlot)
            for (int t = 0; t + 2 < tris.Count; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    int p = at[tris[t + e]], q = at[tris[t + (e + 1) % 3]];
                    if (p == q) continue;
                    var key = p < q ? (p, q) : (q, p);
                    balance[key] = balance.GetValueOrDefault(key) + (p < q ? 1 : -1);
                }
        return balance;
    }
}
