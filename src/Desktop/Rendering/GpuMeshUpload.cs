using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Uploads index lists over shared vertex arrays as raylib meshes (split where 16-bit indices demand).</summary>
internal static class GpuMeshUpload
{
    /// <summary>Appends the meshes for <paramref name="indices"/> to <paramref name="into"/>; returns the bad triangles skipped.</summary>
    public static int Upload(Vector3[] vertices, Vector3[]? normals, byte[]? rgba, Vector2[]? uvs, int[] indices, List<Mesh> into)
    {
        var chunks = MeshChunker.Split(vertices.Length, indices, out int bad);
        bool hasNormals = normals is not null && normals.Length >= vertices.Length;
        bool hasUvs = uvs is not null && uvs.Length >= vertices.Length;
        bool hasColors = rgba is not null && rgba.Length >= vertices.Length * 4;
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
                    rgba.AsSpan(4 * s, 4).CopyTo(col.Slice(4 * i, 4));
            }
            chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            into.Add(mesh);
        }
        return bad;
    }
}
