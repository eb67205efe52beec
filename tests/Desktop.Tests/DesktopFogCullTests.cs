using System.Numerics;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

public class DesktopFogCullTests
{
    private static readonly Material Fogged = new("fogged", Color.White);
    private static readonly Material Clear = new("clear", Color.White) { Fogged = false };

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
        var materials = fogged ? new[] { Fogged, Fogged } : new[] { Fogged, Clear };
        Assert.Equal(lost, SceneRenderer.LostInFog(fogEnd, new Vector3(0, 0, distance), radius, Vector3.Zero, materials));
    }
}
