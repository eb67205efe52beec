using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>World-space triangles of a mesh, wound so that their face normal agrees with the mesh's vertex normals.</summary>
internal static class MeshTriangles
{
    // Runs a few times per scene over thousands of triangles: optimised at once, no swap on the stack mid-frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendWorld(Mesh mesh, Matrix4x4 toWorld, List<Vector3> into)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        bool haveNormals = normals.Length == verts.Length;
        // a mirroring scale flips the winding
        bool mirrored = toWorld.GetDeterminant() < 0;
        Matrix4x4.Invert(toWorld, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int sm = 0; sm < mesh.SubMeshCount; sm++)
        {
            var idx = mesh.GetIndices(sm);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int i0 = idx[i], i1 = idx[i + 1], i2 = idx[i + 2];
                if ((uint)i0 >= (uint)verts.Length || (uint)i1 >= (uint)verts.Length || (uint)i2 >= (uint)verts.Length) continue;
                var a = Vector3.Transform(verts[i0], toWorld);
                var b = Vector3.Transform(verts[i1], toWorld);
                var c = Vector3.Transform(verts[i2], toWorld);
                var face = Vector3.Cross(b - a, c - a);
                bool flip = mirrored;
                if (haveNormals)
                {
                    var vn = Vector3.TransformNormal(normals[i0] + normals[i1] + normals[i2], normalMatrix);
                    if (vn.LengthSquared() > 1e-12f) flip = Vector3.Dot(face, vn) < 0;
                }
                into.Add(a);
                if (flip) { into.Add(c); into.Add(b); }
                else { into.Add(b); into.Add(c); }
            }
        }
    }
}
