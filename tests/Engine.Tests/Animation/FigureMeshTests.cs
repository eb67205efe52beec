/*
 * Checks the shared figure meshes by their geometry alone, without a host. One test walks the
 * triangles of each mesh and compares the facing given by their vertex order with the outward
 * direction; the other checks that a limb's bounds fit the distance between two joints.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class FigureMeshTests
{
    public static TheoryData<string> Meshes() => ["Thigh", "Shin", "UpperArm", "Forearm", "Torso", "Head", "Shadow"];

    private static Mesh Get(string name) => name switch
    {
        "Thigh" => FigureMeshes.Thigh,
        "Shin" => FigureMeshes.Shin,
        "UpperArm" => FigureMeshes.UpperArm,
        "Forearm" => FigureMeshes.Forearm,
        "Torso" => FigureMeshes.Torso,
        "Head" => FigureMeshes.Head,
        _ => FigureMeshes.Shadow,
    };

    // Clockwise triangles face the viewer: every face must point away from the limb's axis (or up, for the shadow).
    [Theory]
    [MemberData(nameof(Meshes))]
    public void FacesPointOutward(string name)
    {
        Mesh mesh = Get(name);
        Vector3 c = mesh.Bounds.Center;
        int[] idx = mesh.GetIndices(0);
        Vector3[] v = mesh.Vertices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], d = v[idx[i + 2]];
            // The vertex order sets the sign of this normal: a at the origin, b on +Z and d on +X
            // give +Y, a face seen from above.
            Vector3 n = Vector3.Cross(b - a, d - a);
            if (n.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            Vector3 centroid = (a + b + d) / 3f;
            // Measures from the nearest point on the vertical axis through the centre. That point
            // is held 0.05 inside both ends: along the middle the y parts cancel and the direction
            // is purely sideways, while at the caps an up or down part remains.
            Vector3 outward = name == "Shadow" ? Vector3.UnitY : centroid - new Vector3(c.X, Math.Clamp(centroid.Y, mesh.Bounds.Min.Y + 0.05f, mesh.Bounds.Max.Y - 0.05f), c.Z);
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{name} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData("Thigh", StickFigureDimensions.ThighLength, StickFigureDimensions.LegRadius)]
    [InlineData("Shin", StickFigureDimensions.ShinLength, StickFigureDimensions.LegRadius)]
    [InlineData("UpperArm", StickFigureDimensions.UpperArmLength, StickFigureDimensions.ArmRadius)]
    [InlineData("Forearm", StickFigureDimensions.ForearmLength, StickFigureDimensions.ArmRadius)]
    public void LimbsHangFromTheirPivotToTheNextJoint(string name, float length, float radius)
    {
        Bounds b = Get(name).Bounds;
        // The pivot is the mesh origin, with a radius of extra length at both ends. A limb 0.4
        // long with radius 0.05 would span y from 0.05 down to -0.45.
        Assert.Equal(radius, b.Max.Y, 3);
        Assert.Equal(-length - radius, b.Min.Y, 3);
    }
}
