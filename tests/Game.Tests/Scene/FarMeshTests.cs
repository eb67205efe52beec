using System.Numerics;
using Engine;
using Game.Scenes;

namespace Game.Tests.Scene;

public class FarMeshTests
{
    private static int Triangles(Mesh m) => Enumerable.Range(0, m.SubMeshCount).Sum(s => m.GetIndices(s).Length / 3);

    [Fact]
    public void TheSharedRaceMeshesCanAllBeMadeAheadOfTheFirstLevel()
    {
        // the program makes them in the background at start; one bad entry sends every mesh to its first use
        RaceTemplates.MakeSharedMeshes();
        foreach (char c in "1248") Assert.NotNull(RaceMeshes.Digit(c).Far);
    }

    [Fact]
    public void ABlockFarAwayIsAPlainBoxOfTheSameSize()
    {
        var block = RaceMeshes.Block;
        var far = block.Far!;
        Assert.Equal(12, Triangles(far));
        Assert.True(Triangles(far) < Triangles(block));
        Assert.Equal(block.Bounds.Size, far.Bounds.Size);
        Assert.Equal(RaceMeshes.BlockFarDistance, block.FarDistance);
    }

    [Fact]
    public void ABakedSignGetsAFarVersionWithItsSlotsOnlyWhenItsPartsHaveOne()
    {
        var batch = new PropBatch(3);
        batch.Add(RaceMeshes.Block, 0, Vector3.Zero, 0f, new Vector3(4f, 1f, 0.4f));
        batch.Add(RaceMeshes.Block, 1, new Vector3(1f, 0f, -0.3f), 0f, Vector3.One);
        batch.Add(RaceMeshes.Digit('4'), 2, new Vector3(1f, 0f, -0.4f), 0f, Vector3.One);
        var sign = batch.BakeOne("Sign");
        var far = sign.Far!;
        Assert.Equal(sign.SubMeshCount, far.SubMeshCount);
        Assert.Equal(2 * 12 * 3, far.GetIndices(0).Length + far.GetIndices(1).Length);
        // the count is there too, in its coarse version
        Assert.Equal(RaceMeshes.Digit('4').Far!.GetIndices(0).Length, far.GetIndices(2).Length);
        Assert.Equal(RaceMeshes.BlockFarDistance, sign.FarDistance);

        var plain = new PropBatch(1);
        plain.Add(RaceShapes.Badge(12), 0, Vector3.Zero, 0f, Vector3.One);
        Assert.Null(plain.BakeOne("Plate").Far);
    }

    [Theory]
    [InlineData('1')]
    [InlineData('2')]
    [InlineData('4')]
    [InlineData('8')]
    public void AFarCountHasFewerTrianglesTheSameOutlineAndNoBackFace(char c)
    {
        var near = RaceMeshes.Digit(c);
        var far = near.Far!;
        Assert.Equal(RaceMeshes.BlockFarDistance, near.FarDistance);
        Assert.True(Triangles(far) < 0.7f * Triangles(near), $"{Triangles(far)} of {Triangles(near)}");
        // Its rounds have fewer sides, so the outline may shrink a little, never grow.
        Assert.Equal(near.Bounds.Center.X, far.Bounds.Center.X, 1);
        Assert.Equal(near.Bounds.Center.Y, far.Bounds.Center.Y, 1);
        Assert.InRange(far.Bounds.Size.X, near.Bounds.Size.X - 0.03f, near.Bounds.Size.X + 1e-4f);
        Assert.InRange(far.Bounds.Size.Y, near.Bounds.Size.Y - 0.03f, near.Bounds.Size.Y + 1e-4f);
        Assert.Equal(near.Bounds.Size.Z, far.Bounds.Size.Z, 4);
        // The face towards the camera (-z) is all there; the one against the tile (+z) is gone.
        Assert.DoesNotContain(far.Normals, n => n.Z > 0.5f);
        Assert.Contains(far.Normals, n => n.Z < -0.5f);
        Assert.Contains(near.Normals, n => n.Z > 0.5f);
    }
}
