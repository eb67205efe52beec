namespace Desktop.Rendering;

/// <summary>One piece of an index list: which source vertices it keeps and its triangles over them.</summary>
internal sealed record MeshChunk(int[] Sources, ushort[] Indices);

/// <summary>
/// Cuts an index list into pieces that each use at most <c>maxVertices</c> vertices, because raylib
/// indexes with 16 bits. Each piece holds only the vertices its triangles use; triangles with an
/// index outside the vertex array are dropped and counted.
/// </summary>
internal static class MeshChunker
{
    public const int MaxVertices = 65535;

    public static List<MeshChunk> Split(int vertexCount, int[] indices, out int badTriangles, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3)
            throw new ArgumentOutOfRangeException(nameof(maxVertices), "a piece needs room for one triangle");
        var chunks = new List<MeshChunk>();
        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var sources = new List<int>();
        var tris = new List<ushort>();
        badTriangles = 0;

        void Flush()
        {
            if (tris.Count > 0)
                chunks.Add(new MeshChunk(sources.ToArray(), tris.ToArray()));
            foreach (int s in sources)
                map[s] = -1;
            sources.Clear();
            tris.Clear();
        }

        void Add(int source)
        {
            if (map[source] < 0)
            {
                map[source] = sources.Count;
                sources.Add(source);
            }
            tris.Add((ushort)map[source]);
        }

        int triangles = indices.Length / 3;
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                badTriangles++;
                continue;
            }
            int needed = (map[a] < 0 ? 1 : 0) + (map[b] < 0 && b != a ? 1 : 0) + (map[c] < 0 && c != a && c != b ? 1 : 0);
            if (sources.Count + needed > maxVertices)
                Flush();
            Add(a);
            Add(b);
            Add(c);
        }
        Flush();
        return chunks;
    }
}
