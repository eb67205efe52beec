/*
 * Checks the assembled race: its roads, gates, computer crowds, navigation ground, light,
 * breakable blocks and camera. Each test builds a RaceSceneFixture and must wait for the level
 * before it reads RoadScript.list or the GameScript statics, which the level builder fills.
 * UntilReady is enough for layout checks; tests of a running race go through TapToStart or let
 * RunBot play until CK.isGame turns true. Tests that follow a whole level then step frames until
 * CK.isGame turns false, with a frame limit so that a stuck race fails. Seeds choose the track, so
 * a seed given here is part of what a test relies on.
 */
using System.Numerics;
using Corekit;
using Engine;
using Game.Autoplay;
using Game.Scenes;
using Race;

namespace Game.Tests.Scene;

public class RaceSceneTests
{
    [Fact]
    public void ThePlayersRoadAndThreeComputerRoadsStandTenUnitsApartAndTheProgressLineFollowsThreeOfThem()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        // List order matters here and below: the road at index i has road number i, and the
        // player's road comes first.
        Assert.Equal(new[] { 0, 1, 2, 3 }, RoadScript.list.Select(r => r.roadNumber));
        Assert.Equal(new[] { false, true, true, true }, RoadScript.list.Select(r => r.isCOM));
        Assert.Equal(new[] { 0f, -10f, -20f, -30f }, RoadScript.list.Select(r => r.Transform.Position.X));
        // Fifteen entries hold all four formation stages at once: 1 + 2 + 4 + 8 figures.
        Assert.All(RoadScript.list, r => Assert.Equal(15, r.stickmans.Count));
        var line = RaceSceneFixture.FindAll<LineScript>().Single();
        Assert.Same(RoadScript.list[0], line.rY);
        Assert.Same(RoadScript.list[1], line.r1);
        // The line has three markers, so the fourth road, at index 3, is not followed.
        Assert.Same(RoadScript.list[2], line.r2);
        // Every road gets its own instance of the same gate sequence.
        var names = RoadScript.list.Select(r => string.Join(",", r.obstacleOrder.Select(o => o.Name))).Distinct();
        // Each road's gate names are joined into one string, so a different gate or a different
        // order on any road would leave two distinct strings.
        Assert.Single(names);
    }

    /// <summary>
    /// The figures lie in the list like a binary heap: stage s starts at index 2^(s-1) - 1 and ends
    /// at twice its first index. Stage 3 starts at 3 and ends at 6, which makes four figures.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 3, 6)]
    [InlineData(4, 7, 14)]
    public void EachStageSpreadsAcrossTheRoadAndFusedFiguresAreBigger(int stage, int first, int last)
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        var road = f.Player;
        float roadX = road.Transform.Position.X;
        var lanes = new List<float>();
        for (int e = first; e <= last; e++)
        {
            // Measured from the road's own x, so the limits below hold wherever the road stands.
            float x = road.stickmans[e].cube!.Transform.Position.X - roadX;
            Assert.InRange(x, -2.3f, 2.3f);
            lanes.Add(x);
        }
        Assert.Equal(lanes.Count, lanes.Distinct().Count());
        // Offsets that sum to zero, to three decimals, mean the formation is centred on the road
        // and not shifted to one side.
        Assert.Equal(0f, lanes.Sum(), 3);
        // Stage 4 has no smaller stage to compare with: 2 * 7 + 1 = 15 would be past the last
        // entry, 14.
        if (stage < 4)
        {
            float mine = road.stickmans[first].stickman!.Transform.LossyScale.Y;
            // 2 * first + 1 is the first figure of the next stage, for example 3 -> 7 from stage 3
            // to stage 4.
            float next = road.stickmans[2 * first + 1].stickman!.Transform.LossyScale.Y;
            Assert.True(mine > next * 1.15f, $"stage {stage} figures ({mine}) are not visibly bigger than stage {stage + 1} ({next})");
        }
    }

    [Fact]
    public void TheGateSetShowsEveryKindOfGateAndNeverRefusesAll()
    {
        var gates = RaceTemplates.Gates;
        Assert.True(gates.Length >= 6);
        Assert.All(gates, g => Assert.True(g.One || g.Two || g.Three || g.Four, g.Name + " accepts nothing"));
        // Counts how many of the four flags a gate kind accepts; a gate with only Two and Three
        // set gives 2.
        int Count(RaceTemplates.GateKind g) => (g.One ? 1 : 0) + (g.Two ? 1 : 0) + (g.Three ? 1 : 0) + (g.Four ? 1 : 0);
        Assert.Contains(gates, g => Count(g) == 1);
        Assert.Contains(gates, g => Count(g) == 2);
        Assert.Contains(gates, g => g.Bobbing);
        Assert.Contains(gates, g => g.Spinning);
        // Zero marks a gate without a breakable block, as the last check of this test also takes
        // it. The other values must cover 1 to 4 with none missing.
        Assert.Equal(new[] { 1, 2, 3, 4 }, gates.Where(g => g.BlockState != 0).Select(g => g.BlockState).Distinct().OrderBy(s => s));

        // Each template builds a gate whose flags match and whose moving parts move.
        using var f = new RaceSceneFixture();
        f.UntilReady();
        foreach (var t in GameScript.scr!.prefObstacles)
        {
            // At x = 100 the copy stands well away from the roads, which lie between 0 and -30.
            var obj = t.Instantiate(new Vector3(100f, 0f, 0f), Quaternion.Identity);
            // Gate kind and template are matched by name only, so Single fails on a missing name
            // as well as on a duplicate.
            var kind = gates.Single(g => g.Name == t.Name);
            var gate = obj.GetComponent<Obstacle>()!;
            Assert.Equal((kind.One, kind.Two, kind.Three, kind.Four), (gate.one, gate.two, gate.three, gate.four));
            Assert.True(gate.GetComponent<Collider>()!.IsTrigger);
            Assert.Equal(kind.Bobbing, obj.GetComponentInChildren<ObstacleMoveUpDown>() != null);
            Assert.Equal(kind.Spinning, obj.GetComponentInChildren<ObstacleRotate>() != null);
            Assert.Equal(kind.BlockState != 0, obj.GetComponentInChildren<BruchScript>() != null);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryComputerCrowdTouchesEveryOneOfItsApproachMarkers(int seed)
    {
        using var f = new RaceSceneFixture(seed);
        var bot = new AutoplayBot();
        // The bot also has to start the race, so the first run ends when play begins and the
        // second when it is over.
        f.RunBot(bot, () => CK.isGame, 600);
        var markers = new List<global::Race.Trigger>();
        foreach (var r in f.Computers) r.GetComponentsInChildren(markers, includeInactive: true);
        // Seven markers on each of three computer roads. The list is shared between the calls, so
        // this also shows that each call appended to it.
        Assert.Equal(3 * 7, markers.Count);
        f.RunBot(bot, () => !CK.isGame, 60 * 120);
        // The player's finish stops every road; every marker a computer crowd has run past must have fired.
        int passed = 0;
        foreach (var m in markers)
        {
            var road = m.road!;
            // The figure furthest back decides, because only then has the whole crowd gone by. Min
            // throws if the road shows no figure.
            float rearmost = road.stickmans.Where(e => e.stickman!.SceneObject.ActiveInHierarchy).Min(e => e.stickman!.Transform.Position.Z);
            // A marker counts only when the rearmost figure is at least one unit beyond it: with a
            // marker at z 50, a figure at 50.5 skips it and one at 51.5 counts it.
            if (m.Transform.Position.Z + 1f > rearmost) continue;
            passed++;
            Assert.False(m.SceneObject.ActiveSelf, $"road {road.roadNumber} ran past its marker at z {m.Transform.Position.Z} without touching it");
        }
        // Without this floor the test could pass with every marker skipped; 12 of the 21 must
        // really have been checked.
        Assert.True(passed >= 12, $"the computer crowds ran past only {passed} markers");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void EveryRoadIsLevelOverTwentyUnitsAndStepsFiveOverFive(int seed)
    {
        using var f = new RaceSceneFixture(seed);
        f.UntilReady();
        var points = GameScript.points;
        // A track that is flat at zero would make the height comparison below prove little, so the
        // seed must give at least one raised point.
        Assert.Contains(points, p => p.Y > 0f);
        foreach (var road in RoadScript.list)
        {
            var path = road.roadPath!;
            float worst = 0f;
            foreach (var sample in path.Samples)
                worst = MathF.Max(worst, MathF.Abs(sample.Position.Y - RaceStepTests.LayoutHeight(points, sample.Position.Z)));
            Assert.True(worst < 0.05f, $"road {road.roadNumber} strays {worst} units from the layout's height");
            // Level around every gate: the crowd meets each gate on flat ground.
            foreach (var gate in GameScript.midPoints)
                for (float dz = -10f; dz <= 10f; dz += 2.5f)
                    Assert.Equal(gate.Y, path.Project(new Vector3(road.Transform.Position.X, gate.Y, gate.Z + dz)).Position.Y, 2);
        }
    }

    [Fact]
    public void StartUpsLightSettingsLeaveTheRaceItsOwnAmbientLight()
    {
        using var f = new RaceSceneFixture();
        f.Host.Frame();
        // The game scene's Initialize applies the start-up light settings; the race keeps its look.
        var kept = RaceSceneFixture.FindAll<Game.Scenes.SceneAmbient>().Single();
        // The two colours must differ first, or the next check could not tell which of them is in
        // force.
        Assert.NotEqual(Config.LightSettings.ambientLight, kept.color);
        Assert.Equal(kept.color, RenderSettings.AmbientColor);
    }

    [Fact]
    public void OrdinaryFiguresGoRoundBreakableBlocksWhileTheFeverFigureHasGroundThroughThem()
    {
        using var f = new RaceSceneFixture(seed: 2);
        f.UntilReady();
        // The block's parent gate knows its road, which picks out a block on the player's track.
        // First throws if the seed lays none there.
        var block = RaceSceneFixture.FindAll<BruchScript>().First(b => !b.GetComponentInParent<Obstacle>()!.roadScript!.isCOM);
        var centre = block.Transform.Position + new Vector3(0f, 0.2f, 0f);
        var path = f.Player.roadPath!.SceneObject;
        var surfaces = f.Player.navSurfaces;
        // Each road has one surface per agent type, so the same point can be walkable for one kind
        // of figure and blocked for another.
        var normal = surfaces.Single(s => s.AgentTypeId == NavAgentTypes.IdOf("1"));
        var fever = surfaces.Single(s => s.AgentTypeId == NavAgentTypes.IdOf("Fever"));
        // SamplePosition gives nearby ground, not necessarily ground at the point itself. The
        // sideways distance is therefore the real test: under 0.3 means ground at the block, over
        // 0.5 means it was pushed aside.
        Assert.True(fever.SamplePosition(centre, out var onFever));
        Assert.True(Horizontal(onFever - centre) < 0.3f, "the fever figure has no ground under the block");
        Assert.True(normal.SamplePosition(centre, out var onNormal));
        Assert.True(Horizontal(onNormal - centre) > 0.5f, "ordinary figures could walk through the block");
        Assert.NotNull(path);
    }

    [Theory]
    [InlineData(true, false, false)]   // the burning figure
    [InlineData(true, true, false)]    // any figure while the player's road burns, even a computer's
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void AnyFigureSmashesABreakableBlockWhileThePlayersRoadIsInFever(bool fever, bool computerFigure, bool stillWhole)
    {
        using var f = new RaceSceneFixture(seed: 2);
        f.TapToStart();
        var road = f.Player;
        if (fever)
            for (int i = 0; i < 3; i++) road.FeverMode();
        var block = RaceSceneFixture.FindAll<BruchScript>().First(b => !b.GetComponentInParent<Obstacle>()!.roadScript!.isCOM);
        // Index 0 is the lone figure of stage 1, used as the burning one. Index 7 is the first of
        // stage 4, used for an ordinary figure on either road.
        var figure = computerFigure ? f.Computers.First().stickmans[7].stickman! : road.stickmans[fever ? 0 : 7].stickman!;
        // With its agent still on, navigation could move the figure away from the block before the
        // contact is noticed.
        figure.SetAgentEnabled(false);
        figure.Transform.Position = block.Transform.Position;
        f.Host.Frames(2);
        // The block counts as whole only while all its renderers are enabled, so one hidden piece
        // is enough to call it smashed.
        Assert.Equal(stillWhole, block.mr.All(r => r.Enabled));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void TheCameraKeepsTheCrowdLowWithTheComputerRoadsLeftAndFollowsWithoutJerks(int seed)
    {
        using var f = new RaceSceneFixture(seed: seed);
        var bot = new AutoplayBot();
        var cam = Camera.Main!;
        f.RunBot(bot, () => CK.isGame, 600);
        float worstStep = 0f;
        // Taken after the race has begun, so the first measured step spans one frame of play and
        // not the run-up.
        var last = cam.Transform.Position;
        int frames = 0;
        // The limit is 7200 frames, two minutes at sixty a second. Running into it leaves
        // CK.isGame true, which the check after the loop reports.
        while (CK.isGame && frames++ < 60 * 120)
        {
            bot.BeforeFrame();
            f.Host.Frame();
            worstStep = MathF.Max(worstStep, Vector3.Distance(last, cam.Transform.Position));
            last = cam.Transform.Position;
            // Camera movement is measured every frame, but the framing only every 120th, and no
            // longer once the player's road has stopped.
            if (frames % 120 != 0 || f.Player.stop) continue;
            var crowd = cam.WorldToScreenPoint(f.Player.roadFollower!.Transform.Position);
            // The other crowd's point is moved to the player's z, so a lead or a lag cannot change
            // its place on screen through perspective.
            var other = cam.WorldToScreenPoint(RoadScript.list[1].roadFollower!.Transform.Position with { Z = f.Player.roadFollower.Transform.Position.Z });
            Assert.InRange(crowd.Y, 0f, Input.ScreenHeight * 0.5f);
            // Where the player looks: the shown figures' feet stay in the lower third, clear of the bottom edge.
            var feet = cam.WorldToScreenPoint(RaceSceneFixture.ShownCentre(f.Player));
            Assert.InRange(feet.Y, Input.ScreenHeight * 0.08f, Input.ScreenHeight / 3f);
            Assert.InRange(crowd.X, 0f, Input.ScreenWidth);
            Assert.True(other.X < crowd.X, "the first computer road is not to the left of the player's crowd");
        }
        Assert.False(CK.isGame, "the level did not finish");
        // The crowd runs at most about 10 units a second: a sixtieth of a second never moves the view much more.
        Assert.InRange(worstStep, 0f, 0.3f);
    }

    /// <summary>
    /// Length across the ground only; the height difference between a block's centre and the ground
    /// under it must not count.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
