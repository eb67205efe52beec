using System.Numerics;

namespace Engine;

/// <summary>
/// Low-poly limb meshes shared by every stick figure (sixty figures draw from six meshes).
/// Each hangs from its pivot along -y, so a joint rotation swings the whole limb.
/// </summary>
public static class FigureMeshes
{
    private const int Segments = 8;
    private const int Rings = 4;

    private static Mesh? s_thigh, s_shin, s_upperArm, s_forearm, s_torso, s_head;

    public static Mesh Thigh => s_thigh ??= Hanging("Thigh", StickFigureDimensions.LegRadius, StickFigureDimensions.ThighLength);
    public static Mesh Shin => s_shin ??= Hanging("Shin", StickFigureDimensions.LegRadius, StickFigureDimensions.ShinLength);
    public static Mesh UpperArm => s_upperArm ??= Hanging("UpperArm", StickFigureDimensions.ArmRadius, StickFigureDimensions.UpperArmLength);
    public static Mesh Forearm => s_forearm ??= Hanging("Forearm", StickFigureDimensions.ArmRadius, StickFigureDimensions.ForearmLength);

    /// <summary>From the hips up to the neck.</summary>
    public static Mesh Torso => s_torso ??= Shifted(
        MeshBuilder.Capsule(StickFigureDimensions.TorsoRadius, StickFigureDimensions.NeckHeight, Segments, Rings, "Torso"),
        new(0f, StickFigureDimensions.NeckHeight * 0.5f, 0f));

    /// <summary>A ball above the neck pivot.</summary>
    public static Mesh Head => s_head ??= Shifted(
        MeshBuilder.Capsule(StickFigureDimensions.HeadRadius, 2f * StickFigureDimensions.HeadRadius, 10, 6, "Head"),
        new(0f, StickFigureDimensions.HeadCentreAboveNeck, 0f));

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
