using System.Numerics;
using Engine.Testing;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>Lanes with the same ground side by side share one grid; whatever is shared or reused must equal a fresh build.</summary>
public class NavSharedGroundTests
{
    /// <summary>A lane at <paramref name="x"/>: a low stretch, a step up to <paramref name="top"/>, and a gate block.</summary>
    private static NavSurface Lane(float x, float top, float gateZ, int type)
    {
        var road = new SceneObject("lane");
        Stretch(road, 0, 20, 0, x);
        Stretch(road, 20, 40, top, x);
        Block(new Vector3(x, top + 0.5f, gateZ), new Vector3(3, 1, 1), type);
        return Surface(road, type);
    }

    private static void AssertSameGround(NavGrid expected, NavGrid actual)
    {
        Assert.Equal(expected.CellCount, actual.CellCount);
        Assert.Equal(expected.LinkCount, actual.LinkCount);
        Assert.Equal(expected.OriginX, actual.OriginX, 3);
        for (int c = 0; c < expected.CellCount; c++)
        {
            Assert.Equal(expected.StateOf(c), actual.StateOf(c));
            if (!expected.IsWalkable(c)) continue;
            Assert.Equal(expected.CellCenter(c).Y, actual.CellCenter(c).Y, 4);
            Assert.Equal(expected.ComponentOf(c), actual.ComponentOf(c));
        }
    }

    private static NavGrid FreshBuild(NavSurface surface)
    {
        NavGrid.ClearCaches();
        surface.RemoveData();
        surface.BuildNavMesh();
        return surface.Grid!;
    }

    [Theory]
    // same ground one lane over: shared
    [InlineData(5f, 30f, true)]
    // a different step or a gate elsewhere: a ground of its own
    [InlineData(2.5f, 30f, false)]
    [InlineData(5f, 25f, false)]
    public void SecondLaneSharesOnlyTheSameGroundAndMatchesItsOwnBuild(float secondTop, float secondGateZ, bool shared)
    {
        using var host = new TestHost();
        int type = NavAgentTypes.Register("1").AgentTypeId;
        var first = Lane(0, 5f, 30f, type);
        var second = Lane(-10, secondTop, secondGateZ, type);
        first.BuildNavMesh();
        second.BuildNavMesh();
        var built = second.Grid!;
        Assert.Equal(shared, built.SharesCellsWith(first.Grid!));

        AssertSameGround(FreshBuild(second), built);
        // the walkable cells sit under the second lane, not the first
        Assert.True(second.SamplePosition(new Vector3(-10, 0, 10), out var onGround));
        Assert.Equal(-10f, onGround.X, 1);
    }

    [Fact]
    public void StorageOfADestroyedSurfaceIsReusedWithoutItsOldGround()
    {
        using var host = new TestHost();
        var settings = NavAgentTypes.Register("thin");
        // no erosion, so a stale cell of the old ground would stay walkable
        settings.Radius = 0f;
        int type = settings.AgentTypeId;
        // same extent, different ground: the old strip is whole, the new one has a gap in the middle
        var old = new SceneObject("old");
        Stretch(old, 0, 40, 0);
        var oldSurface = Surface(old, type);
        oldSurface.BuildNavMesh();
        var oldGrid = oldSurface.Grid!;
        SceneObject.Destroy(old);
        host.Frame();

        var road = new SceneObject("next");
        Stretch(road, 0, 15, 0);
        Stretch(road, 25, 40, 0);
        var next = Surface(road, type);
        next.BuildNavMesh();
        Assert.False(next.Grid!.IsWalkable(next.Grid.CellAt(0, 20)));
        var reused = next.Grid!;
        Assert.True(reused.SharesCellsWith(oldGrid));
        AssertSameGround(FreshBuild(next), reused);
    }

    public enum Change { Nothing, MoveGround, MoveObstacle, ChangeMesh }

    [Theory]
    [InlineData(Change.Nothing, true, 0)]
    [InlineData(Change.MoveGround, false, 0)]
    [InlineData(Change.MoveObstacle, false, 0)]
    [InlineData(Change.ChangeMesh, false, 0)]
    // obstacles far off this ground still count in what the build read: many of them outgrow its first record
    [InlineData(Change.Nothing, true, 40)]
    [InlineData(Change.MoveObstacle, false, 40)]
    public void ARepeatedBuildKeepsItsGridOnlyWhileNothingMoved(Change change, bool kept, int farBlocks)
    {
        using var host = new TestHost();
        int type = NavAgentTypes.Register("1").AgentTypeId;
        var road = new SceneObject("lane");
        var ground = Stretch(road, 0, 40, 0);
        for (int i = 0; i < farBlocks; i++) Block(new Vector3(100 + 5 * i, 0.5f, 0), Vector3.One, type);
        var block = Block(new Vector3(0, 0.5f, 20), new Vector3(3, 1, 1), type);
        var surface = Surface(road, type);
        surface.BuildNavMesh();
        var first = surface.Grid!;
        switch (change)
        {
            case Change.MoveGround: ground.Transform.Position += new Vector3(0, 0, 10); break;
            case Change.MoveObstacle: block.Transform.Position = new Vector3(0, 0.5f, 10); break;
            case Change.ChangeMesh:
                var mesh = ground.GetComponent<MeshRenderer>()!.Mesh!;
                mesh.Vertices = mesh.Vertices.Select(v => v * new Vector3(1, 1, 0.5f)).ToArray();
                mesh.MarkChanged();
                break;
        }
        int version = surface.BuildVersion;
        surface.BuildNavMesh();
        Assert.Equal(kept, ReferenceEquals(first, surface.Grid));
        Assert.Equal(version + 1, surface.BuildVersion);
        AssertSameGround(FreshBuild(surface), surface.Grid!);
    }
}
