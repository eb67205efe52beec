using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

public class DesktopFaceSplitTests
{
    private static Vector3 Tilted(float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f), 0f);

    // Triangle 0 is one face (three equal normals); triangle 1 has its third normal tilted by the given angle.
    public static TheoryData<float, bool> Tilts => new()
    {
        { 0f, true },
        { 2f, true },
        { 6f, false },
        { 45f, false },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void ATriangleIsFlatOnlyWhileItsNormalsStayAFewDegreesApart(float tilt, bool flat)
    {
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Tilted(tilt)];
        int[] indices = [0, 1, 2, 3, 4, 5];
        var (flatList, curved) = GpuMeshUpload.SplitByFaces(6, normals, indices);
        Assert.Equal(flat ? [0, 1, 2, 3, 4, 5] : [0, 1, 2], flatList);
        Assert.Equal(flat ? [] : [3, 4, 5], curved);
    }

    [Fact]
    public void LongNormalsCountByDirectionNotLength()
    {
        Vector3[] normals = [Vector3.UnitY, 5f * Vector3.UnitY, 0.2f * Vector3.UnitY];
        var (flat, curved) = GpuMeshUpload.SplitByFaces(3, normals, [0, 1, 2]);
        Assert.Equal([0, 1, 2], flat);
        Assert.Empty(curved);
    }

    [Fact]
    public void MixedTrianglesKeepTheirOrderAndWindingInEachList()
    {
        // Vertices 0-2 one face, 3-5 curved, 6-8 another face, 9-11 curved.
        var normals = new Vector3[12];
        for (int i = 0; i < 12; i++)
            normals[i] = i / 3 % 2 == 0 ? Vector3.UnitZ : Tilted(30f * (i % 3));
        int[] indices = [0, 2, 1, 3, 4, 5, 8, 7, 6, 11, 9, 10];
        var (flat, curved) = GpuMeshUpload.SplitByFaces(12, normals, indices);
        Assert.Equal([0, 2, 1, 8, 7, 6], flat);
        Assert.Equal([3, 4, 5, 11, 9, 10], curved);
    }

    [Fact]
    public void ASubmeshOfOneKindKeepsItsListUncopied()
    {
        int[] indices = [0, 1, 2, 2, 1, 3];
        Assert.Same(indices, GpuMeshUpload.SplitByFaces(4, null, indices).Flat);
        // Too few normals for the vertices: the upload faces them all up, so they are flat too.
        Assert.Same(indices, GpuMeshUpload.SplitByFaces(4, [Vector3.UnitX], indices).Flat);
        // All round: the list goes whole to the curved side.
        var (flat, curved) = GpuMeshUpload.SplitByFaces(4, [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX], indices);
        Assert.Empty(flat);
        Assert.Same(indices, curved);
    }

    [Fact]
    public void BrokenTrianglesAndZeroNormalsAreSortedWithoutThrowing()
    {
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.Zero, Vector3.UnitY];
        // An index past the vertices stays in the flat list, where the upload drops and counts it;
        // a zero normal beside real ones keeps per-pixel light.
        int[] indices = [0, 1, 9, 0, 1, 2, 0, 1, 3];
        var (flat, curved) = GpuMeshUpload.SplitByFaces(4, normals, indices);
        Assert.Equal([0, 1, 9, 0, 1, 3], flat);
        Assert.Equal([0, 1, 2], curved);
    }
}
