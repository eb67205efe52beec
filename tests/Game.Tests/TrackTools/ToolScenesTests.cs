/*
 * Plays the track and dash tool scenes in a TestHost, feeding pointer and key input and checking
 * the state reached through the tools' static Singleton properties. Each test gets its own host
 * from Scene, which registers the scenes, loads one and steps two frames before anything is
 * asserted. After each press, move or release a frame is stepped before the result is read. The
 * active scene, the singletons and CK.isGame are static, so a test must load its scene before
 * touching them.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;
using TrackTools;

namespace Game.Tests.TrackTools;

public class ToolScenesTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, hence the using at each call.
    /// </summary>
    private static TestHost Scene(int index, int seed = 5)
    {
        var host = new TestHost(seed);
        GameScenes.RegisterAll();
        host.LoadScene(index);
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Searches the active scene's roots for a Text whose object is named exactly "Hint", and gives
    /// an empty string instead of throwing when none is found.
    /// </summary>
    private static string HintText()
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var texts = new List<Text>();
        foreach (var r in roots) r.GetComponentsInChildren(texts);
        return texts.FirstOrDefault(t => t.SceneObject.Name == "Hint")?.Value ?? "";
    }

    [Theory]
    [InlineData(GameScenes.TrackTools, "tracktools")]
    [InlineData(GameScenes.Dash, "dash")]
    public void ToolScenesAreRegisteredAsToolsAndStartWithTheRaceFlagDown(int index, string name)
    {
        // Raised beforehand so that the later check proves loading the scene lowers the flag, not
        // merely that it started out false.
        CK.isGame = true;
        using var host = Scene(index);
        Assert.Equal(name, SceneManager.ActiveScene.Name);
        Assert.True(SceneManager.ActiveScene.IsTool);
        Assert.False(CK.isGame);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void RunnerStartsOnTheFirstTapStaysWithinTheTrackAndReachesTheEnd()
    {
        using var host = Scene(GameScenes.TrackTools);
        var map = ToolSplineMap.Singleton!;
        var follower = ToolFollower.Singleton!;
        Assert.Equal(7, map.Sections.Count);
        // Slots follow the section index modulo 3, so the seventh section, index 6, is back at
        // slot 0.
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], map.Sections.Select(c => c.MaterialSlot));
        Assert.Contains(map.GetMainPoints(), p => p.Y != 0f);
        Assert.NotNull(map.LastPlaced);
        Assert.True(map.CopyCountsDone);
        Assert.Equal(TrackToolsScene.StartHint, HintText());

        // Sixty frames without input must leave the follower at its clip start, which shows that
        // only the tap sets it going.
        host.Frames(60);
        Assert.False(CK.isGame);
        Assert.Equal(ToolFollower.ClipStart, follower.follower!.Percent, 9);

        host.Press(new Vector2(360, 500));
        host.Frame();
        Assert.True(CK.isGame);
        Assert.Equal(TrackToolsScene.RunHint, HintText());
        // The border comes from the generator's constant width of 6.
        Assert.Equal(3f, follower.extraProperties.borderValue);
        // The pointer ends at x = 360 + 8 * 89 = 1072, a drag long enough to push the runner
        // against the border, where it must stop at exactly 3.
        for (int i = 0; i < 90; i++)
        {
            host.MovePointer(new Vector2(360 + 8 * i, 500));
            host.Frame();
        }
        Assert.Equal(3f, follower.Runner!.LocalPosition.X);
        host.Release();
        host.Frame();

        float before = follower.Runner.LocalPosition.X;
        host.Key(Key.Left);
        host.Frames(FollowerKeys.BurstFrames);
        Assert.True(follower.Runner.LocalPosition.X < before - 0.5f);

        // The comparison is exact, so the follower has to land on 1.0 and not just near it; the
        // limit passed is 60 * 60 = 3600.
        host.RunUntil(() => follower.follower.Percent == 1.0, 60 * 60);
        host.Frame();
        Assert.False(follower.follower.Follow);
        Assert.Equal(TrackToolsScene.EndHint, HintText());
    }

    [Fact]
    public void TapAtTheEndBuildsANewTrack()
    {
        using var host = Scene(GameScenes.TrackTools);
        // ToList keeps a copy of the first track's points, and the singleton is read again after
        // the second tap so the comparison sees the new track.
        var first = ToolSplineMap.Singleton!.GetMainPoints().ToList();
        host.Tap(new Vector2(360, 500));
        host.RunUntil(() => HintText() == TrackToolsScene.EndHint, 60 * 60);
        host.Tap(new Vector2(360, 500));
        host.Frame();
        var second = ToolSplineMap.Singleton!;
        Assert.NotEqual(first, second.GetMainPoints());
        Assert.False(CK.isGame);
        Assert.Equal(TrackToolsScene.StartHint, HintText());
    }

    [Fact]
    public void SlingInTheArenaBouncesOffTheWallsAndStaysInside()
    {
        using var host = Scene(GameScenes.Dash);
        var dash = ToolPlayerDash.Singleton!;
        // Pull straight down: the figure shoots up the screen at the far wall's gap edge and bounces.
        host.Press(new Vector2(300, 700));
        host.Frame();
        // The drag is (40, -200), so the shot goes the opposite way, mostly towards positive z and
        // slightly towards negative x.
        host.MovePointer(new Vector2(340, 500));
        host.Frame();
        host.Release();
        host.Frame();
        Assert.True(dash.Dashing);
        // The release point has already left the list, so two remaining entries mean the path
        // still has a turn before its end.
        Assert.True(dash.PositionList.Count >= 2);
        host.RunUntil(() => !dash.Dashing, 60 * 120);
        var p = dash.Transform.Position;
        Assert.InRange(p.X, -DashScene.HalfSize - 1.5f, DashScene.HalfSize + 1.5f);
        Assert.InRange(p.Z, -DashScene.HalfSize - 1.5f, DashScene.HalfSize + 1.5f);
        Assert.Equal(0f, p.Y);
        // A figure that never left the origin would pass the range checks above, so this one rules
        // that out.
        Assert.NotEqual(Vector3.Zero, p);
    }

    /// <summary>
    /// The first four rows each hit a different wall, where one coordinate is 9 or -9 and the
    /// straight line from the middle gives the exact point. Pillar rows aim at a point inside the
    /// pillar, and the shot stops earlier on its surface, so their tolerance is wider.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float> ArenaShots => new()
    {
        // aimed at (x, z) from the middle, first bounce expected near (x, z), within
        { new(-6f, 9f), new(-6f, 9f), 1e-3f },
        { new(9f, 6f), new(9f, 6f), 1e-3f },
        { new(6f, -9f), new(6f, -9f), 1e-3f },
        { new(-9f, -6f), new(-9f, -6f), 1e-3f },
        // the three pillars: somewhere on their surface
        { new(-4.5f, 4f), new(-4.5f, 4f), 1.3f },
        { new(5f, -3.5f), new(5f, -3.5f), 1.3f },
        { new(3.5f, 5.5f), new(3.5f, 5.5f), 1.6f },
    };

    [Theory]
    [MemberData(nameof(ArenaShots))]
    public void EveryWallAndPillarOfTheArenaStopsTheShot(Vector2 aim, Vector2 bounce, float within)
    {
        using var host = Scene(GameScenes.Dash);
        var dash = ToolPlayerDash.Singleton!;
        // For aim (9, 6) the pointer moves from (360, 640) to (270, 580), a drag of (-90, -60)
        // whose reverse points along the aim.
        var press = new Vector2(360, 640);
        host.Press(press);
        host.Frame();
        // The sling shoots against the drag.
        host.MovePointer(press - 10f * aim);
        host.Frame();
        host.Release();
        host.Frame();
        // The release frame's step has already taken the release point off the list.
        var first = dash.PositionList[0];
        Assert.True(Vector2.Distance(new Vector2(first.X, first.Z), bounce) <= within, $"first bounce at {first}");
    }

    [Fact]
    public void LeavingAToolSceneLetsGoOfItsTools()
    {
        using var host = Scene(GameScenes.TrackTools);
        Assert.NotNull(ToolSplineMap.Singleton);
        Assert.NotNull(ToolFollower.Singleton);
        host.LoadScene(GameScenes.Dash);
        // The old singletons are read only after this frame, so the test accepts a release during
        // the load or within the frame.
        host.Frame();
        Assert.Null(ToolSplineMap.Singleton);
        Assert.Null(ToolFollower.Singleton);
        Assert.NotNull(ToolPlayerDash.Singleton);
    }
}
