using Corekit;
using Race;

namespace Game.Tests.Scene;

public class RoadCountTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void TheRaceLaysTheAskedRoadsSideBySideAndReadiesThem(int roads)
    {
        using var race = new RaceSceneFixture(setUp: () => LaunchOptions.Roads = roads);
        race.UntilReady();
        Assert.Equal(roads, RoadScript.list.Count);
        Assert.Single(RoadScript.list, r => !r.isCOM);
        for (int i = 0; i < roads; i++)
        {
            var road = RoadScript.list[i];
            Assert.Equal(-RoadScript.LaneSpacing * road.roadNumber, road.Transform.Position.X, 3);
            // every road gets its gates and its ground to run on
            Assert.NotEmpty(road.obstacleOrder);
            Assert.All(road.navSurfaces, s => Assert.True(s.IsBuilt));
        }
        // past the four designed colours they repeat
        if (roads > 4) Assert.Same(RoadScript.list[0].matStickmans[0], RoadScript.list[4].matStickmans[0]);
        // the progress line shows a marker only for a road that exists
        var line = RaceSceneFixture.FindAll<LineScript>().Single();
        Assert.Equal((true, roads > 1, roads > 2),
            (line.trYou!.SceneObject.ActiveSelf, line.tr1!.SceneObject.ActiveSelf, line.tr2!.SceneObject.ActiveSelf));
    }
}
