/*
 * Checks how a race level is built: the shared layout, the roads with their gates, finish, caps
 * and stripes, the markers and looks of computer roads, and the timing of the build. The tests
 * create a RaceFixture, which builds a level, and then read the static state of GameScript and
 * RoadScript along with the scene objects. Roads are set up in batches over several frames, and
 * the level becomes ready a sixteenth of a second after the last one. Tests of finished positions
 * therefore call Ready first, while the timing tests count frames themselves.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class LevelBuildTests
{
    /// <summary>
    /// Different seeds give different draws, yet within one level the roads must share gates and
    /// heights and differ only in X, so that no racer gets an easier course.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    public void EveryRoadGetsTheSameLayoutAlongItsOwnLane(int seed)
    {
        using var f = new RaceFixture(computerRoads: 2, seed: seed);
        f.Ready();

        // Eight sections with three points each make 24. The seven gate spots are the centres of
        // sections 1 to 7, 25 units apart; section 0 has none.
        Assert.Equal(24, GameScript.points.Count);
        Assert.Equal([25f, 50, 75, 100, 125, 150, 175], GameScript.midPoints.Select(p => p.Z));
        Assert.Equal(0f, GameScript.points[0].Y);
        Assert.All(GameScript.points, p => Assert.True(p.Y >= 0 && p.X == 0));
        // Eight obstacles are listed but only seven spots exist, so the roads use the first seven.
        Assert.Equal(8, GameScript.scr!.obstacles.Count);

        var roads = RoadScript.list;
        Assert.Equal([0f, -10f, -20f], roads.Select(r => r.Transform.Position.X));
        var sequence = GateNames(roads[0]);
        Assert.Equal(GameScript.scr.obstacles.Take(7).Select(t => t.Name), sequence);
        foreach (var road in roads)
        {
            float x = road.Transform.Position.X;
            Assert.Equal(sequence, GateNames(road));
            var gates = Gates(road);
            // The layout is made at X 0. A gate keeps the spot's height and distance and takes X
            // from its road, so spot 0 on the second road stands at X -10, Z 25.
            for (int i = 0; i < 7; i++)
                Assert.Equal(GameScript.midPoints[i] with { X = x }, gates[i].Transform.Position);
            Assert.Equal(24, road.roadPath!.PointCount);
            // Point 23 is the last of 24 and lies at Z 200, which is 8 sections of 25, at the
            // height of the last layout point.
            Assert.Equal(new Vector3(x, GameScript.points[^1].Y, 200f), road.roadPath.GetPointPosition(23));
        }
    }

    [Fact]
    public void FinishStandsBeforeItsTriggerAndCapsCloseBothEnds()
    {
        using var f = new RaceFixture(computerRoads: 1);
        f.Ready();
        foreach (var road in RoadScript.list)
        {
            float x = road.Transform.Position.X, y = GameScript.points[^1].Y;
            var trigger = EndLineTriggers().Single(t => t.road == road);
            Assert.Equal(new Vector3(x, y + 0.5f, 192.5f), trigger.Transform.Position);
            // Wall and caps are matched to a road by X with a small tolerance; lanes are 10 apart,
            // so a neighbour's cannot be picked by mistake.
            var wall = RaceFixture.All<EndLineBlocks>().Single(w => MathF.Abs(w.Transform.Position.X - x) < 0.01f);
            // The trigger stands at 192.5, so the wall must lie between 180 and 191.5: a crowd
            // moving forward meets the wall first.
            Assert.InRange(wall.Transform.Position.Z, 180f, trigger.Transform.Position.Z - 1f);
            Assert.Equal(y, wall.Transform.Position.Y, 2);

            var roadMats = road.roadPath!.GetComponent<MeshRenderer>()!.Materials;
            var caps = RaceFixture.Roots().Where(o => o.Name == "Road Cap" && MathF.Abs(o.Transform.Position.X - x) < 0.01f)
                .OrderBy(o => o.Transform.Position.Z).ToArray();
            // Sorted by Z, the first cap closes the start and the second the far end, which is
            // turned by 180 degrees.
            Assert.Equal(2, caps.Length);
            Assert.Equal(new Vector3(5.51f, 1, 5.51f), caps[0].Transform.LocalScale);
            Assert.Same(roadMats[1], caps[0].Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material);
            Assert.Same(roadMats[0], caps[1].Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material);
            Assert.Equal(180f, MathUtil.ToEuler(caps[1].Transform.LocalRotation).Y, 2);
        }
    }

    [Fact]
    public void RoadSurfaceBecomesTwentyFiveAlternatingStripes()
    {
        using var f = new RaceFixture(computerRoads: 0);
        var ex = f.Player.roadPath!.GetComponent<PathMeshExtruder>()!;
        Assert.Equal(25, ex.ChannelCount);
        // Stripes meet without gap or overlap because each ends where the next begins. Stripe 3,
        // for example, covers 0.12 to 0.16 of the path and uses slot 1, as 3 is odd.
        for (int c = 0; c < 25; c++)
        {
            var ch = ex.Channels[c];
            Assert.Equal(c.ToString(System.Globalization.CultureInfo.InvariantCulture), ch.Name);
            Assert.Equal(c / 25.0, ch.ClipFrom, 6);
            Assert.Equal((c + 1) / 25.0, ch.ClipTo, 6);
            Assert.Equal(c % 2, ch.MaterialSlot);
            Assert.True(ch.OverrideMaterial);
            Assert.Equal(5, ch.Count);
            Assert.Equal(new Vector3(5.51f, 2, 1), ch.GetMesh(0)!.Scale);
        }
    }

    /// <summary>
    /// Walks through the three states of a level: built, ready and started. Agents stay disabled
    /// until the start, and input given between ready and start must leave stage and position
    /// alone.
    /// </summary>
    [Fact]
    public void CrowdsWaitUntilTheLevelIsReadyAndTheRaceStarts()
    {
        using var f = new RaceFixture(computerRoads: 1);
        var road = f.Player;
        Assert.False(GameScript.gameReady);
        Assert.All(road.stickmans, e => Assert.False(e.stickman!.Agent!.Enabled));
        Assert.Equal(4, road.currentStage);

        // Readied a sixteenth of a second after the build.
        f.Host.Frames(2);
        Assert.False(GameScript.gameReady);
        f.Host.Frames(2);
        Assert.True(GameScript.gameReady);
        // Range takes a start and a count, so the entries expected here are 7 to 14.
        Assert.Equal(Enumerable.Range(7, 8), RaceFixture.ShownEntries(road));

        // Ready but not started: sliding and following do nothing.
        double before = road.roadFollower!.Percent;
        f.Slide(2, upward: true);
        f.Host.Frames(30);
        Assert.Equal(4, road.currentStage);
        Assert.Equal(before, road.roadFollower.Percent);

        f.Start();
        Assert.All(RoadScript.list.SelectMany(r => r.stickmans), e => Assert.True(e.stickman!.Agent!.Enabled));
        f.Host.Frames(30);
        Assert.True(road.roadFollower.Percent > before);
    }

    /// <summary>
    /// With wholeLevel false the fixture leaves the remaining roads to later frames, so the batches
    /// can be watched one by one.
    /// </summary>
    [Fact]
    public void RoadsAreSetUpAFewAFrameAfterEverySkillIsDrawnAndTheLevelReadiesASixteenthAfterTheLast()
    {
        using var f = new RaceFixture(computerRoads: 3, seed: 5, wholeLevel: false);
        int[] GatesPerRoad() => RoadScript.list.Select(r => r.obstacleOrder.Count).ToArray();
        // Gives the gate counts expected after a number of batches. With two roads per frame, say,
        // frame 1 gives 7, 7, 0, 0 and frame 2 gives four sevens.
        int[] SetUpBy(int frame) => Enumerable.Range(0, 4).Select(i => i < GameScript.RoadsPerFrame * frame ? 7 : 0).ToArray();
        // Before the first frame: the layout, every computer road's skill and the first roads.
        Assert.Equal(SetUpBy(1), GatesPerRoad());
        // Copied before the later batches run, so a second draw during setup would show as a
        // difference at the end.
        var skills = RoadScript.list.Where(r => r.isCOM).Select(r => (r.difficulty, r.reaction)).ToList();
        // Starts at 1 because the first batch was already done during the build, before any frame
        // ran.
        int frames = 1;
        while (GatesPerRoad().Contains(0))
        {
            f.Host.Frame();
            Assert.Equal(SetUpBy(++frames), GatesPerRoad());
            Assert.False(GameScript.gameReady);
        }
        // Whole-number division rounded up: four roads at three per frame need (4 + 3 - 1) / 3 = 2
        // batches.
        Assert.Equal((4 + GameScript.RoadsPerFrame - 1) / GameScript.RoadsPerFrame, frames);
        Assert.All(RoadScript.list, r => Assert.Equal(24, r.roadPath!.PointCount));
        // Setting a road up later draws nothing again: every road keeps the skill drawn in road order.
        Assert.Equal(skills, RoadScript.list.Where(r => r.isCOM).Select(r => (r.difficulty, r.reaction)));
        // Ready a sixteenth of a second (3.75 frames) after the last road.
        f.Host.Frames(3);
        Assert.False(GameScript.gameReady);
        f.Host.Frame();
        Assert.True(GameScript.gameReady);
    }

    /// <summary>
    /// With time to spare, all four roads are finished within the build, so the 3.75 frame wait for
    /// ready counts from there: not ready after three frames, ready after the fourth.
    /// </summary>
    [Fact]
    public void WithALoadBudgetEveryRoadIsSetUpBeforeTheFirstFrameAsLongAsItFits()
    {
        using var f = new RaceFixture(3, 5, wholeLevel: false, loadBudget: TimeSpan.FromSeconds(30));
        Assert.Equal([7, 7, 7, 7], RoadScript.list.Select(r => r.obstacleOrder.Count));
        f.Host.Frames(3);
        Assert.False(GameScript.gameReady);
        f.Host.Frame();
        Assert.True(GameScript.gameReady);
    }

    /// <summary>
    /// The gaps are 5/8, 1/2 and 1/4 of a 25 unit section. Before the gate at 25 the markers thus
    /// stand at 9.375, 12.5 and 18.75: the higher the skill, the closer to the gate.
    /// </summary>
    public static TheoryData<RoadScript.Difficulty, float> MarkerGaps => new()
    {
        { RoadScript.Difficulty.easy, 15.625f },
        { RoadScript.Difficulty.normal, 12.5f },
        { RoadScript.Difficulty.difficult, 6.25f },
    };

    [Theory]
    [MemberData(nameof(MarkerGaps))]
    public void ComputerMarkersStandBeforeEachGateBySkill(RoadScript.Difficulty skill, float gap)
    {
        using var f = new RaceFixture(computerRoads: 1);
        f.Computer().difficulty = skill; // as drawn at build; the positions are taken a second later
        f.Ready();
        // Markers are looked for both among the scene roots and directly under the computer's
        // road, then sorted by Z so that index i belongs to gate i.
        var markers = RaceFixture.Roots().Concat(f.Computer().SceneObject.Transform.Children())
            .Where(o => o.GetComponent<Trigger>() != null).OrderBy(o => o.Transform.Position.Z).ToArray();
        Assert.Equal(7, markers.Length);
        Assert.Equal(7, f.Computer().poss.Count);
        Assert.Equal(7, f.Computer().rots.Count);
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(25f * (i + 1) - gap, markers[i].Transform.Position.Z, 1);
            Assert.Same(f.Computer(), markers[i].GetComponent<Trigger>()!.road);
        }
        // The player's road gets approach positions too, but no markers.
        Assert.Equal(7, f.Player.poss.Count);
        Assert.DoesNotContain(f.Player.SceneObject.Transform.Children(), o => o.GetComponent<Trigger>() != null);
    }

    /// <summary>
    /// Each limit belongs to the harder skill: 0.33 is already normal and 0.66 already difficult.
    /// Both ends of the range, 0 and 1, are covered too.
    /// </summary>
    [Theory]
    [InlineData(0f, RoadScript.Difficulty.easy)]
    [InlineData(0.3299f, RoadScript.Difficulty.easy)]
    [InlineData(0.33f, RoadScript.Difficulty.normal)]
    [InlineData(0.6599f, RoadScript.Difficulty.normal)]
    [InlineData(0.66f, RoadScript.Difficulty.difficult)]
    [InlineData(1f, RoadScript.Difficulty.difficult)]
    public void SkillIsDrawnInThirds(float draw, RoadScript.Difficulty skill) =>
        Assert.Equal(skill, RoadScript.DrawDifficulty(draw));

    [Fact]
    public void FirstComputerRoadWearsTheSecondMaterialAndLaterOnesTheFirst()
    {
        using var f = new RaceFixture(computerRoads: 2);
        Material Body(RoadScript r) => r.stickmans[3].stickman!.Transform.GetChild(1).GetChild(1).SceneObject.GetComponent<FigureRenderer>()!.Material!;
        // the player's crowd keeps the material it was built with
        Assert.DoesNotContain(Body(f.Player), f.Player.matStickmans);
        Assert.Same(f.Computer(0).matStickmans[1], Body(f.Computer(0)));
        Assert.Same(f.Computer(1).matStickmans[0], Body(f.Computer(1)));
        Assert.Same(f.Computer(0).matStickmans[1], f.Computer(0).stickmans[9].stickman!.runParticle!.Material);
        Assert.Equal(2, RoadScript.a);
    }

    /// <summary>
    /// Static state outlives a scene, so loading must clear it at once; the new level is then built
    /// in the next frame.
    /// </summary>
    [Fact]
    public void ReloadStartsAFreshLevel()
    {
        using var f = new RaceFixture(computerRoads: 1);
        f.Ready();
        f.Host.LoadScene(RaceFixture.SceneIndex);
        Assert.False(GameScript.gameReady);
        Assert.Empty(GameScript.points);
        Assert.Equal(0, RoadScript.a);
        f.Host.Frame();
        Assert.Equal(2, RoadScript.list.Count);
        Assert.Equal(24, GameScript.points.Count);
        // the roads past the first frame's, a few a frame
        f.Host.Frames((RoadScript.list.Count - 1) / GameScript.RoadsPerFrame);
        Assert.Equal(1, RoadScript.a);
        f.Host.Frames(4);
        Assert.True(GameScript.gameReady);
    }

    /// <summary>
    /// Looks at root objects only; OfType drops the nulls of roots that have no such component.
    /// </summary>
    private static IEnumerable<EndLineTrigger> EndLineTriggers() =>
        RaceFixture.Roots().Select(o => o.GetComponent<EndLineTrigger>()).OfType<EndLineTrigger>();

    /// <summary>
    /// Sorting by Z makes index i the i-th gate along the road, whatever the order of the children.
    /// GateNames relies on this when sequences are compared.
    /// </summary>
    private static List<Obstacle> Gates(RoadScript road) =>
        road.GetComponentsInChildrenList<Obstacle>().OrderBy(o => o.Transform.Position.Z).ToList();

    private static List<string> GateNames(RoadScript road) => Gates(road).Select(o => o.Name).ToList();
}

internal static class TransformExtensions
{
    /// <summary>
    /// Yields direct children lazily and reads the count at each step, so the hierarchy should not
    /// change while a caller is enumerating.
    /// </summary>
    public static IEnumerable<SceneObject> Children(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).SceneObject;
    }
}
