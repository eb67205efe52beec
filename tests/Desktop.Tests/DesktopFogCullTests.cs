using System.Numerics;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

public class DesktopFogCullTests
{
    private static readonly Material _fogged = new("fogged", Color.White);
    private static readonly Material _clear = new("clear", Color.White) { Fogged = false };

    [Theory]
    // wholly past the fog's end: left out
    [InlineData(190f, 200f, 5f, true, true)]
    // reaching back into the fog: drawn
    [InlineData(190f, 194f, 5f, true, false)]
    // a material outside the fog (clouds) shows at any distance
    [InlineData(190f, 400f, 5f, false, false)]
    // without linear fog nothing is left out
    [InlineData(null, 400f, 5f, true, false)]
    public void OnlyFoggedObjectsWhollyPastTheFogsEndAreLeftOut(float? fogEnd, float distance, float radius, bool fogged, bool lost)
    {
        var materials = fogged ? new[] { _fogged, _fogged } : new[] { _fogged, _clear };
        Assert.Equal(lost, SceneRenderer.LostInFog(fogEnd, new Vector3(0, 0, distance), radius, Vector3.Zero, materials));
    }

    [Theory]
    [InlineData(30f, false)]
    // the nearest point of the mesh counts, not its centre
    [InlineData(42f, false)]
    [InlineData(50f, true)]
    public void FarAwayTheCoarseMeshStandsIn(float distance, bool coarse)
    {
        var near = new Mesh("near") { Far = new Mesh("far"), FarDistance = 40f };
        var drawn = SceneRenderer.Detail(near, new Vector3(0, 0, distance), 3f, Vector3.Zero);
        Assert.Same(coarse ? near.Far : near, drawn);
        // a mesh without a far version is drawn as it is at any distance
        var plain = new Mesh("plain");
        Assert.Same(plain, SceneRenderer.Detail(plain, new Vector3(0, 0, 1e4f), 1f, Vector3.Zero));
    }
}
