/*
 * Plays the real race scene through RaceSceneFixture and checks what ends up in the picture. Each
 * test starts from SceneAtLevel, which picks the level and the window size; tests that need a
 * later moment then let an AutoplayBot run until a condition holds. Screen checks project world
 * points through the main camera and compare them with the window bounds. The level, the fog, the
 * sky texture and the list of roads are static state, so they are read only after the scene has
 * become ready.
 */
using System.Numerics;
using Corekit;
using Engine;
using Game.Autoplay;
using Game.Scenes;
using Game.Tests.Scene;
using Race;
using Scenery;

namespace Game.Tests.Scenery;

/// <summary>What a player sees of the race: sky and fog, rivals in view, figure sizes, the gate marker.</summary>
public class RaceLookTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it. The seed is fixed, so the tests differ only
    /// in level and window size.
    /// </summary>
    private static RaceSceneFixture SceneAtLevel(int level, int width = 720, int height = 1280)
    {
        var f = new RaceSceneFixture(seed: 2, width: width, height: height);
        // Before the scene's first frame, when the environment reads it.
        Values.currentLevel = level;
        f.UntilReady();
        return f;
    }

    /// <summary>
    /// Piece and sky vary separately, which is why both are given: levels 2 and 7 both place Ice,
    /// one under a blue sky and one under an orange one, and levels 4 and 9 do the same with
    /// Harbour in purple and blue.
    /// </summary>
    [Theory]
    [InlineData(0, "Islands", UIGradient.SkyColor.blue)]
    [InlineData(2, "Ice", UIGradient.SkyColor.blue)]
    [InlineData(4, "Harbour", UIGradient.SkyColor.purple)]
    [InlineData(7, "Ice", UIGradient.SkyColor.orange)]
    [InlineData(3, "Sea Stacks", UIGradient.SkyColor.purple)]
    [InlineData(9, "Harbour", UIGradient.SkyColor.blue)]
    public void EachLevelGetsItsPieceAndPresetAndTheSkyMeetsTheFogWithoutASeam(int level, string piece, UIGradient.SkyColor sky)
    {
        using var f = SceneAtLevel(level);
        var env = RaceSceneFixture.FindAll<EnvironmentScript>().Single();
        Assert.Equal(piece, env.Placed?.Name);
        var gradient = UIGradient.uiGradient!;
        Assert.Equal(sky, gradient.skyColor);
        // Row 0 of the sky texture is its bottom colour: the horizon, where the fogged distance meets it.
        var bottomRow = gradient.backgroundTexture!.Pixels[0];
        Assert.Equal(RenderSettings.FogColor, bottomRow);
        Assert.Same(gradient.backgroundTexture, RenderSettings.SkyTexture);
        // Three surroundings that differ, and a ring of clouds over them.
        var clouds = RaceSceneFixture.FindAll<CloudScript>().Single();
        Assert.Equal(30, clouds.Transform.ChildCount);
        // The triangles are added up over all the renderers found, so one sparse stretch can pass
        // as long as the whole piece is over 1500.
        var stretches = new List<MeshRenderer>();
        env.Placed!.GetComponentsInChildren(stretches);
        Assert.True(stretches.Sum(r => r.Mesh!.TriangleCount) > 1500, "the piece is nearly empty");
    }

    [Fact]
    public void AReloadedRaceGetsItsOwnLevelsSkyNotTheOneOfTheSceneBefore()
    {
        // As in play: the scene before (loading, or the last level) had its own gradient, now destroyed.
        using var f = SceneAtLevel(0);
        // Set before the load, since the new scene takes its surroundings from this value. Going
        // from 0 to 4 must change the sky from blue to purple, so a gradient carried over would
        // show.
        Values.currentLevel = 4;
        f.Host.LoadScene(Game.Scenes.GameScenes.Game);
        f.UntilReady();
        // Single throws on two matches as well as on none, so a gradient left alive by the scene
        // before fails the test here.
        var gradient = RaceSceneFixture.FindAll<UIGradient>().Single();
        Assert.Equal(UIGradient.SkyColor.purple, gradient.skyColor);
        Assert.Same(gradient.backgroundTexture, RenderSettings.SkyTexture);
        Assert.Equal(RenderSettings.FogColor, gradient.backgroundTexture!.Pixels[0]);
    }

    [Fact]
    public void ThePiecesAreMadeOfSmallPropsBakedIntoAFewRenderers()
    {
        using var f = SceneAtLevel(0);
        var env = RaceSceneFixture.FindAll<EnvironmentScript>().Single();
        for (int piece = 0; piece < env.prefEnv.Length; piece++)
        {
            // The same index picks the layout and the template in prefEnv, so the two must stay in
            // the same order for the triangle totals below to agree.
            var layout = SceneryPieces.Layout(piece);
            Assert.True(layout.Count >= 40, $"piece {piece} has only {layout.Count} props");
            Assert.All(layout.Sources, m => Assert.InRange(m.TriangleCount, 1, 600));
            var placed = f.Host.Build(() => env.prefEnv[piece].Instantiate((Transform?)null));
            var renderers = new List<MeshRenderer>();
            // Inactive children are included, or a hidden stretch would be missing from the
            // renderer count and from the triangle total.
            placed.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.InRange(renderers.Count, 2, 20);
            Assert.All(renderers, r => Assert.Equal(PropBatch.SlotCount, r.Materials.Length));
            // Baking may neither drop nor double a prop: sources of 100 and 200 triangles need
            // renderers that add up to exactly 300.
            Assert.Equal(layout.Sources.Sum(m => m.TriangleCount), renderers.Sum(r => r.Mesh!.TriangleCount));
        }
        // A gate's sign is one renderer: beam, tiles and counts in one baked mesh.
        var gate = RaceSceneFixture.FindAll<Obstacle>().First();
        var board = gate.Transform.Find("Sign")!.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(5, board.Mesh!.SubMeshCount);
        Assert.Equal(5, board.Materials.Length);
    }

    /// <summary>
    /// The window shapes run from very narrow to wide, with width to height ratios of about 0.56,
    /// 0.33 and 2, because the width decides whether a crowd beside the player still fits.
    /// </summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(300, 900)]
    [InlineData(1200, 600)]
    public void TheNearestRivalCrowdIsInViewBesideThePlayersAtTheStartAndWhileNearIt(int width, int height)
    {
        using var f = SceneAtLevel(0, width, height);
        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600);
        f.Host.Frames(30);
        var cam = Camera.Main!;
        var rival = RoadScript.list[1];
        AssertOnScreen(cam, f.Player, "the player's crowd");
        AssertOnScreen(cam, rival, "the nearest rival crowd at the start");
        int checkedNear = 0;
        // Stops when the race ends or after 2400 frames. The bot has to act before each frame,
        // while the screen is checked only on every thirtieth, so at most 80 moments are sampled.
        for (int frame = 0; CK.isGame && frame < 60 * 40; frame++)
        {
            bot.BeforeFrame();
            f.Host.Frame();
            if (frame % 30 != 0) continue;
            AssertOnScreen(cam, f.Player, "the player's crowd");
            // Side by side: the two crowds overlap along the course.
            if (MathF.Abs(RaceSceneFixture.ShownCentre(rival).Z - RaceSceneFixture.ShownCentre(f.Player).Z) > 4f) continue;
            // Reached only with the crowd centres at most 4 units apart in Z: a rival at 50 counts
            // with the player at 47, but not with the player at 45.
            AssertOnScreen(cam, rival, $"the rival crowd running beside the player (frame {frame}, rival {RaceSceneFixture.ShownCentre(rival)}, player {RaceSceneFixture.ShownCentre(f.Player)}, fever {f.Player.feverMode})");
            checkedNear++;
        }
        // Without this count the test would pass even if each sample had been skipped.
        Assert.True(checkedNear > 0, "the rival never ran beside the player");
    }

    [Fact]
    public void EachFusedStageStandsAThirdTallerAndTheFeverFigureIsTheBiggest()
    {
        using var f = SceneAtLevel(0);
        var road = f.Player;
        // Reads the world scale, not the size of the mesh, so it compares figures only as long as
        // they share one model.
        float Height(int entry) => road.stickmans[entry].stickman!.Transform.LossyScale.Y;
        // Entries 0, 1, 3 and 7 are the first figures of stages 1, 2, 3 and 4.
        Assert.True(Height(0) >= 1.3f * Height(1), $"stage 1 {Height(0)} vs stage 2 {Height(1)}");
        // The factors multiply along the chain: if entry 7 has height 1, entry 3 needs 1.3, entry
        // 1 needs 1.69 and entry 0 about 2.2.
        Assert.True(Height(1) >= 1.3f * Height(3), $"stage 2 {Height(1)} vs stage 3 {Height(3)}");
        Assert.True(Height(3) >= 1.3f * Height(7), $"stage 3 {Height(3)} vs stage 4 {Height(7)}");
        // Read before the bot runs, because entry 0 is also where the fever figure is looked up
        // later.
        float single = Height(0);

        var bot = new AutoplayBot();
        f.RunBot(bot, () => road.feverMode, 60 * 90, "the bot never reached fever");
        f.Host.Frame();
        var hero = road.stickmans[0].stickman!;
        Assert.True(hero.Transform.LossyScale.Y > 1.2f * single, "the fever figure is no bigger than a fused one");
        Assert.True(hero.psFire!.IsPlaying);
        // Gives the emitter half a second to fill up before the flames are counted.
        f.Host.Seconds(0.5f);
        // Flames all over the body, not a few sparks.
        Assert.True(hero.psFire.ParticleCount >= 60, $"only {hero.psFire.ParticleCount} flames");
    }

    [Fact]
    public void AtTheFinishTheCameraTurnsToFaceTheDancingCrowd()
    {
        using var f = SceneAtLevel(0, 450, 800);
        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600);
        // The finish is recognised by the player's AI flag turning false, and the camera's turn is
        // followed from that frame on.
        f.RunBot(bot, () => !f.Player.AI, 60 * 120, "the player never finished");
        var cam = Camera.Main!;
        // All the way round, the crowd stays in the picture and the camera keeps its distance.
        for (int frame = 0; frame < 54; frame++)
        {
            f.Host.Frame();
            var centre = RaceSceneFixture.ShownCentre(f.Player);
            var p = cam.WorldToScreenPoint(centre + Vector3.UnitY * 0.5f);
            // Leaves a margin of a tenth on each side: in this 450 x 800 window X must lie between
            // 45 and 405 and Y between 80 and 720.
            Assert.True(p.X > Input.ScreenWidth * 0.1f && p.X < Input.ScreenWidth * 0.9f && p.Y > Input.ScreenHeight * 0.1f && p.Y < Input.ScreenHeight * 0.9f,
                $"{frame} frames after the finish the crowd is at the edge of the picture ({p.X:0}, {p.Y:0})");
            Assert.True(Vector3.Distance(cam.Transform.Position, centre) > 8f, $"{frame} frames after the finish the camera cuts close past the crowd");
        }
        var crowd = RaceSceneFixture.ShownCentre(f.Player);
        // The course runs towards larger Z, so a camera behind the crowd has the smaller Z; being
        // 3 units beyond it means the camera has come round to the front.
        Assert.True(cam.Transform.Position.Z > crowd.Z + 3f, "the camera still looks from behind");
        AssertOnScreen(cam, f.Player, "the dancing crowd");
    }

    [Fact]
    public void TheMarkerStandsOnThePlayersGateBetweenItsPostsOnScreen()
    {
        using var f = SceneAtLevel(0, 450, 800);
        f.Host.Frames(5);
        var cam = Camera.Main!;
        var gates = RaceSceneFixture.FindAll<Obstacle>().Where(o => o.roadScript == f.Player).ToList();
        Assert.NotEmpty(gates);
        // The gate with the smallest Z is the first one the player meets.
        var first = gates.OrderBy(g => g.Transform.Position.Z).First();
        var marker = first.tempHacken!.Transform;
        var tick = marker.GetChild(0);
        var gate = first.Transform.Position;
        Assert.Equal(gate.X, tick.Position.X, 2);
        // On the sign's beam, well under the five units the marker object stands at.
        Assert.InRange(tick.Position.Y - gate.Y, 4f, 5.2f);
        // Both post points are taken at the tick's height, so perspective affects all three
        // projected points alike.
        var left = cam.WorldToScreenPoint(gate + new Vector3(-2.5f, tick.Position.Y - gate.Y, 0f));
        var right = cam.WorldToScreenPoint(gate + new Vector3(2.5f, tick.Position.Y - gate.Y, 0f));
        var onScreen = cam.WorldToScreenPoint(tick.Position);
        // Min and Max keep the range valid whichever post comes out further left on screen.
        Assert.InRange(onScreen.X, MathF.Min(left.X, right.X), MathF.Max(left.X, right.X));
        // The whole board of the player's first gate fits in the window.
        Assert.InRange(left.X, 0f, Input.ScreenWidth);
        Assert.InRange(right.X, 0f, Input.ScreenWidth);
        Assert.Equal(4, marker.ChildCount);
    }

    [Fact]
    public void TheMenuShowsADrawnHandSweepingOverTheStartHint()
    {
        using var f = SceneAtLevel(0, 450, 800);
        var hand = RaceSceneFixture.FindAll<movefinger>().Single(h => h.SceneObject.ActiveInHierarchy);
        var picture = hand.GetComponent<Image>()!.Texture!;
        // A real picture: clear round the hand, opaque on it.
        Assert.Equal(0f, picture.GetPixel(0, picture.Height - 1).A);
        Assert.Equal(1f, picture.GetPixel(picture.Width / 2, picture.Height / 3).A);
        // Single needs exactly one active text with this value; hidden copies are ignored.
        var hint = RaceSceneFixture.FindAll<Text>().Single(t => t.SceneObject.ActiveInHierarchy && t.Value == Config.GameSettings.startCondition);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Frame();
            float y = hand.Transform.LocalPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            var rect = hand.GetComponent<RectTransform>()!.ScreenRect;
            // The hand must stay above the hint throughout its sweep, with one unit of overlap
            // allowed.
            Assert.True(rect.Y > hint.GetComponent<RectTransform>()!.ScreenRect.YMax - 1f, "the hand covers the hint");
            Assert.InRange(rect.X, 0f, Input.ScreenWidth - rect.Width);
        }
        // The lowest and highest positions over 120 frames must differ by more than 100, so a hand
        // that only trembles fails.
        Assert.True(high - low > 100f, $"the hand hardly moves ({low} to {high})");
    }

    private static void AssertOnScreen(Camera cam, RoadScript road, string what)
    {
        // Tests one point half a unit above the crowd's centre, so figures at its rim may still be
        // outside the window.
        var p = cam.WorldToScreenPoint(RaceSceneFixture.ShownCentre(road) + Vector3.UnitY * 0.5f);
        // Depth has to be checked too, because a point behind the camera can still project to
        // coordinates inside the window.
        Assert.True(p.Z > 0f && p.X >= 0f && p.X <= Input.ScreenWidth && p.Y >= 0f && p.Y <= Input.ScreenHeight,
            $"{what} is off screen at ({p.X:0}, {p.Y:0}) in a {Input.ScreenWidth} x {Input.ScreenHeight} window");
    }
}
