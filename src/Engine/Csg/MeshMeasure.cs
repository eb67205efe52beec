using System.Numerics;

namespace Engine;

/// <summary>Solid measures of a triangle mesh: enclosed volume and how far it is from closed.</summary>
public static class MeshMeasure
{
    /// <summary>The volume enclosed by a closed mesh whose triangles face outward (negative if they face in).</summary>
    public static double Volume(Mesh mesh)
    {
        var v = mesh.Vertices;
        double sum = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (!InRange(tris, i, v.Length)) continue;
                Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
                // Triple products in double: a unit cube's terms cancel to well below float precision.
                sum += a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y)
                     + a.Y * ((double)b.Z * c.X - (double)b.X * c.Z)
                     + a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);
            }
        }
        return sum / 6.0;
    }

    /// <summary>
    /// Edges not matched by an edge running the other way between the same two positions (vertices
    /// at equal positions count as one). Zero for a closed, consistently wound mesh.
    /// </summary>
    public static int OpenEdgeCount(Mesh mesh)
    {
        var ids = new Dictionary<Vector3, int>();
        var at = new int[mesh.Vertices.Length];
        for (int i = 0; i < at.Length; i++)
        {
            if (!ids.TryGetValue(mesh.Vertices[i], out int id))
            {
                id = ids.Count;
                ids.Add(mesh.Vertices[i], id);
            }
            at[i] = id;
        }
        var balance = new Dictionary<(int, int), int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (!InRange(tris, i, at.Length)) continue;
                for (int e = 0; e < 3; e++)
                {
                    int p = at[tris[i + e]], q = at[tris[i + (e + 1) % 3]];
                    if (p == q) continue;
                    // One count per undirected edge: +1 one way, -1 the other.
                    var key = p < q ? (p, q) : (q, p);
                    balance[key] = balance.GetValueOrDefault(key) + (p < q ? 1 : -1);
                }
            }
        }
        int open = 0;
        foreach (int b in balance.Values) open += Math.Abs(b);
        return open;
    }

    // A triangle that points past the vertex list is not part of any surface.
    private static bool InRange(int[] tris, int i, int count) =>
        (uint)tris[i] < (uint)count && (uint)tris[i + 1] < (uint)count && (uint)tris[i + 2] < (uint)count;
}
