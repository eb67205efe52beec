/*
 * Bakes three placed props into one mesh and checks vertices, indices, normals, colours and bounds
 * against numbers worked out by hand. Vertices follow the order of the Add calls, while triangles
 * are grouped by the slot passed to Add, so the two orders differ here on purpose.
 */
using System.Numerics;
using Engine;
using Game.Scenes;

namespace Game.Tests.Scene;

public class PropBatchTests
{
    private static readonly Color32 _red = Color32.From(Color.Red), _blue = Color32.From(Color.Blue);

    // One painted triangle in submesh 0 and one plain in submesh 1, facing up.
    private static Mesh TwoTriangles()
    {
        var m = new Mesh("Two")
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(2, 0, 0), new(2, 0, 1), new(3, 0, 0)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Colors = [_red, _red, _red, _blue, _blue, _blue],
        };
        m.SetIndices(0, [0, 1, 2]);
        m.SetIndices(1, [3, 4, 5]);
        return m;
    }

    [Fact]
    public void EachPropLandsWhereItWasPlacedWithItsTrianglesInItsSlot()
    {
        var source = TwoTriangles();
        // Has neither normals nor colours, so the bake must fill them in for the lengths below to
        // agree.
        var plain = new Mesh("Plain") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)] };
        plain.SetIndices(0, [0, 2, 1]);
        var batch = new PropBatch(3);
        batch.Add(source, 0, new Vector3(10f, 0f, 0f), 0f, Vector3.One);
        batch.Add(source, 2, new Vector3(0f, 5f, 0f), 90f, new Vector3(2f));
        batch.Add(plain, 1, Vector3.Zero, 0f, Vector3.One);
        var baked = batch.BakeOne("Baked");

        // Two props of 6 vertices and one of 3.
        Assert.Equal(15, baked.Vertices.Length);
        Assert.Equal(baked.Vertices.Length, baked.Normals.Length);
        Assert.Equal(baked.Vertices.Length, baked.Colors!.Length);
        // A prop's own submeshes all go to its slot, pointing at its own vertices.
        Assert.Equal([0, 1, 2, 3, 4, 5], baked.GetIndices(0));
        // The plain mesh was added last, so its vertices start at 12 and its 0, 2, 1 becomes 12,
        // 14, 13 with the winding kept.
        Assert.Equal([12, 14, 13], baked.GetIndices(1));
        Assert.Equal([6, 7, 8, 9, 10, 11], baked.GetIndices(2));
        Assert.Equal(new Vector3(12f, 0f, 1f), baked.Vertices[4]);
        // Vertex 10 is vertex 4 of the second prop, which starts at 6. It is scaled, turned, then
        // moved; moving before scaling would put it at height 10 instead of 5.
        var turned = Vector3.Transform(new Vector3(2f, 0f, 1f) * 2f, MathUtil.Euler(0f, 90f, 0f)) + new Vector3(0f, 5f, 0f);
        Assert.True(Vector3.Distance(turned, baked.Vertices[10]) < 1e-4f, $"{baked.Vertices[10]} is not {turned}");
        // Normals stay unit length and upright under the scale and turn; colours come along, plain meshes are white.
        Assert.All(baked.Normals.Take(12), n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f, n.ToString()));
        // Vertex 9 is the second prop's vertex 3, the first blue one.
        Assert.Equal(_blue, baked.Colors[9]);
        Assert.Equal(Color32.White, baked.Colors[13]);
        Assert.Equal(Bounds.FromMinMax(baked.Vertices.Aggregate(Vector3.Min), baked.Vertices.Aggregate(Vector3.Max)), baked.Bounds);
    }
}
