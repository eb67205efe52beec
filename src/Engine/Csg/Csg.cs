using System.Numerics;

namespace Engine;

/// <summary>One operand of a boolean: a closed mesh, where it stands in the world and its materials by submesh.</summary>
public readonly record struct CsgInput(Mesh Mesh, Matrix4x4 Transform, IReadOnlyList<Material> Materials)
{
    /// <summary>The mesh, world matrix and materials of an object's mesh renderer; an object without one is empty.</summary>
    public static CsgInput Of(SceneObject obj)
    {
        if (obj.GetComponent<MeshRenderer>() is { Mesh: { } mesh } renderer)
            return new CsgInput(mesh, obj.Transform.LocalToWorldMatrix, renderer.Materials);
        Log.Warning($"CSG: '{obj.Name}' has no mesh renderer with a mesh; it counts as empty");
        return new CsgInput(new Mesh("Empty"), Matrix4x4.Identity, []);
    }
}

/// <summary>What a boolean returns: one mesh in world space, submesh i drawn with material i.</summary>
public sealed record CsgResult(Mesh Mesh, Material[] Materials);

/// <summary>
/// Boolean operations on closed triangle meshes by BSP trees. Each input's materials survive as
/// submeshes of the result; the result is closed again (seams are stitched where one side was cut finer).
/// </summary>
public static class Csg
{
    private enum Operation { Subtract, Union, Intersect }

    /// <summary>The part of <paramref name="lhs"/> that lies outside <paramref name="rhs"/>.</summary>
    public static CsgResult Subtract(CsgInput lhs, CsgInput rhs) => Run(Operation.Subtract, lhs, rhs);

    /// <summary>Everything inside either input.</summary>
    public static CsgResult Union(CsgInput lhs, CsgInput rhs) => Run(Operation.Union, lhs, rhs);

    /// <summary>Only what lies inside both inputs.</summary>
    public static CsgResult Intersect(CsgInput lhs, CsgInput rhs) => Run(Operation.Intersect, lhs, rhs);

    public static CsgResult Subtract(SceneObject lhs, SceneObject rhs) => Subtract(CsgInput.Of(lhs), CsgInput.Of(rhs));

    /// <summary>Leaves in <paramref name="a"/> the surface of the union: each side loses what lies inside the other, shared faces are kept once.</summary>
    private static void MergeInto(CsgNode a, CsgNode b)
    {
        a.ClipTo(b);
        b.ClipTo(a);
        b.Invert();
        b.ClipTo(a);
        b.Invert();
        a.Build(b.AllPolygons());
    }

    private static CsgResult Run(Operation op, CsgInput lhs, CsgInput rhs)
    {
        var materials = new List<Material>();
        var a = new CsgNode(CsgMeshConversion.ToPolygons(lhs, materials));
        var b = new CsgNode(CsgMeshConversion.ToPolygons(rhs, materials));
        switch (op)
        {
            case Operation.Subtract:
                // a minus b is the outside of (outside of a) united with b.
                a.Invert();
                MergeInto(a, b);
                a.Invert();
                break;
            case Operation.Union:
                MergeInto(a, b);
                break;
            default:
                a.Invert();
                b.ClipTo(a);
                b.Invert();
                a.ClipTo(b);
                b.ClipTo(a);
                a.Build(b.AllPolygons());
                a.Invert();
                break;
        }
        var (mesh, used) = CsgMeshConversion.ToMesh(a.AllPolygons(), materials.Count, op.ToString());
        var kept = new Material[used.Length];
        for (int i = 0; i < used.Length; i++) kept[i] = materials[used[i]];
        return new CsgResult(mesh, kept);
    }
}
