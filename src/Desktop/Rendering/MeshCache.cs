using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Engine.Mesh;

namespace Desktop.Rendering;

/// <summary>One raylib mesh of a submesh, and whether every face of it is flat (the lit shader may light it per vertex).</summary>
internal readonly record struct GpuPiece(Mesh Mesh, bool FlatFaces)
{
    public uint VaoId => Mesh.VaoId;
    public int TriangleCount => Mesh.TriangleCount;
}

/// <summary>GPU copies of engine meshes: per submesh, the raylib meshes it was cut into.</summary>
internal sealed class MeshCache : GpuCache<EngineMesh, List<GpuPiece>[]>
{
    protected override int VersionOf(EngineMesh mesh) => mesh.Version;

    protected override List<GpuPiece>[] Upload(EngineMesh mesh, List<GpuPiece>[] previous, bool hadPrevious)
    {
        if (hadPrevious)
            Unload(previous);
        var vertices = mesh.Vertices;
        // Vertex colours are kept as the GPU takes them: their bytes go up as they are.
        ReadOnlySpan<byte> rgba = mesh.Colors is { } colors && colors.Length >= vertices.Length
            ? MemoryMarshal.AsBytes(colors.AsSpan(0, vertices.Length))
            : default;
        var submeshes = new List<GpuPiece>[mesh.SubMeshCount];
        var uploaded = new List<Mesh>(1);
        int bad = 0;
        for (int s = 0; s < submeshes.Length; s++)
        {
            submeshes[s] = new List<GpuPiece>(1);
            var (flat, curved) = GpuMeshUpload.SplitByFaces(vertices.Length, mesh.Normals, mesh.GetIndices(s));
            bad += UploadPieces(mesh, rgba, flat, true, uploaded, submeshes[s]);
            bad += UploadPieces(mesh, rgba, curved, false, uploaded, submeshes[s]);
        }
        if (bad > 0)
            Engine.Log.Warning($"mesh '{mesh.Name}': skipped {bad} triangle(s) with indices outside its {vertices.Length} vertices");
        return submeshes;
    }

    private static int UploadPieces(EngineMesh mesh, ReadOnlySpan<byte> rgba, int[] indices, bool flat, List<Mesh> scratch, List<GpuPiece> into)
    {
        if (indices.Length == 0)
            return 0;
        int bad = GpuMeshUpload.Upload(mesh.Vertices, mesh.Normals, rgba, mesh.UVs, indices, scratch);
        foreach (var m in scratch)
            into.Add(new GpuPiece(m, flat));
        scratch.Clear();
        return bad;
    }

    protected override void Unload(List<GpuPiece>[] submeshes)
    {
        foreach (var list in submeshes)
        {
            foreach (var piece in list)
                Raylib.UnloadMesh(piece.Mesh);
            list.Clear();
        }
    }
}
