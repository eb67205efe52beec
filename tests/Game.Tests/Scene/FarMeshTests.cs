using System.Numerics;
using Engine;
using Game.Scenes;

namespace Game.Tests.Scene;

public class FarMeshTests
{
    private static int Triangles(Mesh m) => Enumerable.Range(0, m.SubMeshCount).Sum(s => m.GetIndices(s).Length / 3);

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
        // the count keeps all of its detail
        Assert.Equal(sign.GetIndices(2).Length, far.GetIndices(2).Length);
        Assert.Equal(RaceMeshes.BlockFarDistance, sign.FarDistance);

        var digitsOnly = new PropBatch(1);
        digitsOnly.Add(RaceMeshes.Digit('8'), 0, Vector3.Zero, 0f, Vector3.One);
        Assert.Null(digitsOnly.BakeOne("Count").Far);
    }
}
