using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Navigation;

public class NavSnapTests
{
    /// <summary>Points off the ground land on its nearest point, so a point beside the ground keeps its place along the edge.</summary>
    [Theory]
    // over the gap between two stretches (ground ends at z 20 below and starts at z 25 above)
    [InlineData(-2.2f, 21f, 20f)]
    [InlineData(-1f, 21.5f, 20f)]
    [InlineData(0.3f, 22f, 20f)]
    [InlineData(1.7f, 23.5f, 25f)]
    [InlineData(2.3f, 24f, 25f)]
    // beside the road: the nearest edge across, at the same z
    [InlineData(5f, 10f, 10f)]
    [InlineData(-4f, 33.3f, 33.3f)]
    public void APointOffTheGroundSnapsToTheClosestPointOfTheGround(float x, float z, float wantZ)
    {
        using var host = new TestHost();
        var road = new SceneObject("road");
        NavFixture.Stretch(road, 0, 20, 0);
        NavFixture.Stretch(road, 25, 45, 5);
        var surface = NavFixture.Surface(road);
        surface.BuildNavMesh();

        Assert.True(surface.SamplePosition(new Vector3(x, 2f, z), out var on));
        float wantX = Math.Clamp(x, -2.75f, 2.75f);
        Assert.True(MathF.Abs(on.X - wantX) < 0.3f, $"({x}, {z}) snapped to x {on.X}, wanted about {wantX}");
        Assert.True(MathF.Abs(on.Z - wantZ) < 0.3f, $"({x}, {z}) snapped to z {on.Z}, wanted about {wantZ}");
        Assert.Equal(on.Z > 22.5f ? 5f : 0f, on.Y, 2);
        // the snapped point is itself on the ground, so snapping it again leaves it there
        Assert.True(surface.SamplePosition(on, out var again));
        Assert.Equal(on, again);
    }
}
