using System.Numerics;
using Game.Scenes;

namespace Game.Tests.Scene;

public class RoadSlabTests
{
    [Fact]
    public void TheSlabHasNoFacesAlongTheRoadAndKeepsItsTopSidesAndUnderside()
    {
        var slab = RaceShapes.RoadSlab();
        var v = slab.Vertices;
        var n = slab.Normals;
        var idx = slab.GetIndices(0);
        // slab: sides, top, underside; each rail: sides and top
        Assert.Equal(4 + 3 + 3, idx.Length / 6);
        Assert.DoesNotContain(n, normal => MathF.Abs(normal.Z) > 0.5f);
        Assert.Contains(n, normal => normal.Y < -0.5f);
        // the underside is the slab's own, not a rail's resting on the slab
        for (int i = 0; i < v.Length; i++)
            if (n[i].Y < -0.5f) Assert.Equal(-0.25f, v[i].Y, 4);
    }
}
