using Raylib_cs;
using EngineMesh = Engine.Mesh;

namespace Desktop.Rendering;

/// <summary>GPU copies of engine meshes: per submesh, the raylib meshes it was cut into.</summary>
internal sealed class MeshCache : GpuCache<EngineMesh, List<Mesh>[]>
{
    protected override int VersionOf(EngineMesh mesh) => mesh.Version;

    protected override List<Mesh>[] Upload(EngineMesh mesh, List<Mesh>[] previous, bool hadPrevious)
    {
        if (hadPrevious)
            Unload(previous);
        var vertices = mesh.Vertices;
        byte[]? rgba = null;
        if (mesh.Colors is { } colors && colors.Length >= vertices.Length)
        {
            rgba = new byte[vertices.Length * 4];
            for (int i = 0; i < vertices.Length; i++)
                ColorConvert.ToBytes(colors[i], rgba.AsSpan(4 * i, 4));
        }
        var submeshes = new List<Mesh>[mesh.SubMeshCount];
        int bad = 0;
        for (int s = 0; s < submeshes.Length; s++)
        {
            submeshes[s] = new List<Mesh>(1);
            bad += GpuMeshUpload.Upload(vertices, mesh.Normals, rgba, mesh.UVs, mesh.GetIndices(s), submeshes[s]);
        }
        if (bad > 0)
            Engine.Log.Warning($"mesh '{mesh.Name}': skipped {bad} triangle(s) with indices outside its {vertices.Length} vertices");
        return submeshes;
    }

    protected override void Unload(List<Mesh>[] submeshes)
    {
        foreach (var list in submeshes)
        {
            foreach (var m in list)
                Raylib.UnloadMesh(m);
            list.Clear();
        }
    }
}
