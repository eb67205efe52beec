using System.Numerics;

namespace Engine;

/// <summary>
/// Low-poly limb meshes shared by every stick rig (sixty rigs draw from six meshes).
/// Each hangs from its pivot along -y, so a joint rotation swings the whole limb.
/// </summary>
public static class FigureMeshes
{
    private const int Segments = 8;
    private const int Rings = 4;

    private static Mesh? _thigh, _shin, _upperArm, _forearm, _torso, _head, _shadow;
    private static Material? _shadowMaterial;

    public static Mesh Thigh => _thigh ??= Hanging("Thigh", StickFigureDimensions.LegRadius, StickFigureDimensions.ThighLength);
    public static Mesh Shin => _shin ??= Hanging("Shin", StickFigureDimensions.LegRadius, StickFigureDimensions.ShinLength);
    public static Mesh UpperArm => _upperArm ??= Hanging("UpperArm", StickFigureDimensions.ArmRadius, StickFigureDimensions.UpperArmLength);
    public static Mesh Forearm => _forearm ??= Hanging("Forearm", StickFigureDimensions.ArmRadius, StickFigureDimensions.ForearmLength);

    /// <summary>From the hips up to the neck.</summary>
    public static Mesh Torso => _torso ??= Shifted(
        MeshBuilder.Capsule(StickFigureDimensions.TorsoRadius, StickFigureDimensions.NeckHeight, Segments, Rings, "Torso"),
        new(0f, StickFigureDimensions.NeckHeight * 0.5f, 0f));

    /// <summary>A ball above the neck pivot.</summary>
    public static Mesh Head => _head ??= Shifted(
        MeshBuilder.Capsule(StickFigureDimensions.HeadRadius, 2f * StickFigureDimensions.HeadRadius, 10, 6, "Head"),
        new(0f, StickFigureDimensions.HeadCentreAboveNeck, 0f));

    /// <summary>A flat disc just above the ground, facing up.</summary>
    public static Mesh Shadow => _shadow ??= Disc("Blob Shadow", 0.26f, 14);

    /// <summary>See-through dark grey, shared by every rig's blob shadow.</summary>
    public static Material ShadowMaterial => _shadowMaterial ??= new Material("Blob Shadow", new Color(0f, 0f, 0.05f, 0.28f))
    {
        Unlit = true,
        Transparent = true,
    };

    private static Mesh Disc(string name, float radius, int segments)
    {
        var vertices = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        vertices[0] = new(0f, 0.01f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2f * i / segments;
            vertices[i + 1] = new(radius * MathF.Sin(a), 0.01f, radius * MathF.Cos(a));
            indices[3 * i] = 0;
            indices[3 * i + 1] = i + 1;
            indices[3 * i + 2] = i + 1 < segments ? i + 2 : 1;
        }
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals };
        mesh.SetIndices(0, indices);
        mesh.MarkChanged();
        return mesh;
    }

    // A capsule whose upper cap is centred on the pivot and lower cap on the next joint.
    private static Mesh Hanging(string name, float radius, float length) =>
        Shifted(MeshBuilder.Capsule(radius, length + 2f * radius, Segments, Rings, name), new(0f, -length * 0.5f, 0f));

    private static Mesh Shifted(Mesh mesh, Vector3 by)
    {
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] += by;
        mesh.Vertices = v;
        mesh.MarkChanged();
        return mesh;
    }
}
