using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Uploads index lists over shared vertex arrays as raylib meshes (split where 16-bit indices demand).</summary>
internal static class GpuMeshUpload
{
    /// <summary>Appends the meshes for <paramref name="indices"/> to <paramref name="into"/>; returns the bad triangles skipped.</summary>
    public static int Upload(Vector3[] vertices, Vector3[]? normals, ReadOnlySpan<byte> rgba, Vector2[]? uvs, int[] indices, List<Mesh> into)
    {
        var chunks = MeshChunker.Split(vertices.Length, indices, out int bad);
        bool hasNormals = normals is not null && normals.Length >= vertices.Length;
        bool hasUvs = uvs is not null && uvs.Length >= vertices.Length;
        bool hasColors = rgba.Length >= vertices.Length * 4;
        foreach (var chunk in chunks)
        {
            int count = chunk.Sources.Length;
            var mesh = new Mesh(count, chunk.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            if (hasColors)
                mesh.AllocColors();
            Span<Vector3> pos = mesh.VerticesAs<Vector3>();
            Span<Vector3> nor = mesh.NormalsAs<Vector3>();
            Span<Vector2> tex = mesh.TexCoordsAs<Vector2>();
            Span<byte> col = hasColors ? mesh.ColorsAs<byte>() : default;
            for (int i = 0; i < count; i++)
            {
                int s = chunk.Sources[i];
                pos[i] = vertices[s];
                nor[i] = hasNormals ? normals![s] : Vector3.UnitY;
                tex[i] = hasUvs ? uvs![s] : Vector2.Zero;
                if (hasColors)
                    rgba.Slice(4 * s, 4).CopyTo(col.Slice(4 * i, 4));
            }
            chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            into.Add(mesh);
        }
        return bad;
    }

    /// <summary>
    /// Sorts a submesh's triangles by whether their three normals (nearly) agree. Where they do, the
    /// light hardly changes across the face, and working it out per vertex gives the picture per-pixel
    /// lighting gives (normals a few degrees apart differ in light by far less than a colour step);
    /// the others, on round shapes, keep per-pixel light. A mesh without normals faces up everywhere,
    /// so all of it is flat. Triangles keep their order within each list.
    /// </summary>
    public static (int[] Flat, int[] Curved) SplitByFaces(int vertexCount, Vector3[]? normals, int[] indices)
    {
        if (normals is null || normals.Length < vertexCount)
            return (indices, []);
        int curvedCount = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (!IsFlat(vertexCount, normals, indices, t))
                curvedCount += 3;
        }
        // All of one kind (the usual case) keeps the list as it is.
        int whole = indices.Length - indices.Length % 3;
        if (curvedCount == 0)
            return (indices, []);
        if (curvedCount == whole)
            return ([], indices);
        var flat = new int[whole - curvedCount];
        var curved = new int[curvedCount];
        int f = 0, c = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (IsFlat(vertexCount, normals, indices, t))
            {
                indices.AsSpan(t, 3).CopyTo(flat.AsSpan(f));
                f += 3;
            }
            else
            {
                indices.AsSpan(t, 3).CopyTo(curved.AsSpan(c));
                c += 3;
            }
        }
        return (flat, curved);
    }

    private static bool IsFlat(int vertexCount, Vector3[] normals, int[] indices, int t)
    {
        int a = indices[t], b = indices[t + 1], c = indices[t + 2];
        // Indices out of range stay with the flat list; the upload drops and counts them.
        if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            return true;
        return Close(normals[a], normals[b]) && Close(normals[a], normals[c]) && Close(normals[b], normals[c]);
    }

    // About 3.6 degrees: the per-vertex light then strays from the per-pixel one by under a thousandth.
    private const float CloseCosine = 0.998f;

    private static bool Close(Vector3 a, Vector3 b)
    {
        float la = a.LengthSquared(), lb = b.LengthSquared();
        // Degenerate normals are lit as whatever the shader's normalize makes of them: keep those per pixel.
        if (la < 1e-12f || lb < 1e-12f)
            return a == b;
        return Vector3.Dot(a, b) >= CloseCosine * MathF.Sqrt(la * lb);
    }
}
