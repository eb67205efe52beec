/*
 * Checks how pointer slides change the player's formation, from stage 4 with eight figures to
 * stage 1 with one. The road keeps a reference height in yPosition; once the pointer is more than
 * sensitivityValue away, it takes at most one step that frame and moves the reference to the
 * pointer. RaceRecorder notes stages and popups after each frame, while the platform and log
 * records count haptics and steps. One test covers the computer's steps, which come from its gate
 * markers instead.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class FormationInputTests
{
    /// <summary>
    /// Unlike RaceFixture.Racing, this defaults to no computer road and lets the race run ten
    /// frames before any input.
    /// </summary>
    private static RaceFixture Racing(int computers = 0, params string[] gates)
    {
        var f = new RaceFixture(computers, 1, gates);
        f.Ready();
        f.Start();
        f.Host.Frames(10);
        return f;
    }

    [Fact]
    public void SlidingUpFusesStepByStepWithPopupAndHapticEach()
    {
        using var f = Racing();
        f.Slide(3, upward: true);
        // The recorder notes the starting stage first, so three steps give four entries.
        Assert.Equal([4, 3, 2, 1], RaceFixture.Recorder.StagesOf(f.Player));
        Assert.Equal(["X2 FASTER!", "X3 FASTER!", "SPEED X4!"], RaceFixture.Recorder.Popups);
        Assert.Equal(3, f.Haptics(HapticPattern.LightImpact));
        // The logged digit marks the direction and not the stage: the player's fuses log "4" and
        // the splits below log "3".
        Assert.Equal(3, f.LogCount("4"));
        Assert.Equal([0], RaceFixture.ShownEntries(f.Player));

        f.Slide(3, upward: false);
        Assert.Equal([4, 3, 2, 1, 2, 3, 4], RaceFixture.Recorder.StagesOf(f.Player));
        Assert.Equal(3, RaceFixture.Recorder.Popups.Count); // splitting shows no popup
        Assert.Equal(6, f.Haptics(HapticPattern.LightImpact));
        Assert.Equal(3, f.LogCount("3"));
        Assert.Equal(Enumerable.Range(7, 8), RaceFixture.ShownEntries(f.Player));
    }

    /// <summary>
    /// A jump of 3.5 steps gives one step, and the reference lands on the pointer, so the other 2.5
    /// are dropped and not made up in later frames.
    /// </summary>
    [Fact]
    public void TravelWithinOneFrameCountsForOneStepOnly()
    {
        using var f = Racing();
        var at = new Vector2(360, 400);
        f.Host.Press(at);
        f.Host.Frame();
        f.Host.MovePointer(at + new Vector2(0, f.Player.sensitivityValue * 3.5f));
        f.Host.Frame();
        Assert.Equal(3, f.Player.currentStage);
        f.Host.Frames(5);
        Assert.Equal(3, f.Player.currentStage);
        Assert.Equal(at.Y + f.Player.sensitivityValue * 3.5f, f.Player.yPosition);
    }

    [Fact]
    public void HoldingStillOrPressingPastTheThresholdDoesNotStep()
    {
        using var f = Racing();
        var at = new Vector2(360, 400);
        // The pointer lands already far from the last reference: the reference is taken first.
        f.Player.yPosition = 0;
        f.Host.Press(at);
        f.Host.Frame();
        Assert.Equal(at.Y, f.Player.yPosition);
        f.Host.Frames(30);
        // One pixel short of the threshold makes no step, however long it is held.
        f.Host.MovePointer(at + new Vector2(0, f.Player.sensitivityValue - 1f));
        f.Host.Frames(30);
        f.Host.Release();
        f.Host.Frame();
        Assert.Equal(4, f.Player.currentStage);
        Assert.Equal(0, f.Haptics(HapticPattern.LightImpact));
    }

    /// <summary>
    /// A step is the screen height divided by 12.8: 1280 gives 100 and 800 gives 62.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 100f)]
    [InlineData(2560, 200f)]
    [InlineData(800, 62.5f)] // the desktop window's default height
    public void OneStepTakesTheSameShareOfAnyScreenHeight(int height, float pixels)
    {
        using var f = new RaceFixture();
        // The step length is taken when the level is built, so build it again on this screen.
        f.Host.Screen(720, height);
        f.Host.LoadScene(RaceFixture.SceneIndex);
        f.Host.Frame();
        f.Ready();
        f.Start();
        f.Host.Frames(10);
        Assert.Equal(pixels, f.Player.sensitivityValue);

        var at = new Vector2(360, height * 0.25f);
        f.Host.Press(at);
        f.Host.Frame();
        f.Host.MovePointer(at + new Vector2(0, pixels - 0.5f));
        f.Host.Frames(3);
        Assert.Equal(4, f.Player.currentStage);
        // The reference has stayed at the press point, so this one extra pixel takes the total
        // travel past the threshold.
        f.Host.MovePointer(at + new Vector2(0, pixels + 0.5f));
        f.Host.Frame();
        Assert.Equal(3, f.Player.currentStage);
    }

    [Theory]
    [InlineData(4, false)] // split beyond eight figures
    [InlineData(1, true)]  // fuse beyond one figure
    public void StepsBeyondTheEndsChangeNothingButResetTheReference(int stage, bool upward)
    {
        using var f = Racing();
        if (stage == 1) f.Slide(3, upward: true);
        // Counted after the setup, because fusing to stage 1 adds haptics and popups of its own.
        int haptics = f.Haptics(HapticPattern.LightImpact), popups = RaceFixture.Recorder.Popups.Count;
        var shown = RaceFixture.ShownEntries(f.Player);

        var at = new Vector2(360, 600);
        var to = at + new Vector2(0, (upward ? 1 : -1) * (f.Player.sensitivityValue + 5f));
        f.Host.Press(at);
        f.Host.Frame();
        f.Host.MovePointer(to);
        f.Host.Frame();
        Assert.Equal(stage, f.Player.currentStage);
        // The refused step still moves the reference, so a slide back is measured from here.
        Assert.Equal(to.Y, f.Player.yPosition);
        Assert.Equal(haptics, f.Haptics(HapticPattern.LightImpact));
        Assert.Equal(popups, RaceFixture.Recorder.Popups.Count);
        Assert.Equal(shown, RaceFixture.ShownEntries(f.Player));
    }

    public static TheoryData<int, int[]> ShownPerStage => new()
    {
        { 4, [7, 8, 9, 10, 11, 12, 13, 14] },
        { 3, [3, 4, 5, 6] },
        { 2, [1, 2] },
        { 1, [0] },
    };

    [Theory]
    [MemberData(nameof(ShownPerStage))]
    public void EachStageShowsItsTreeLevelOnly(int stage, int[] shown)
    {
        using var f = Racing();
        // FuseTo slides one step per stage of difference, so stage 4 makes no step.
        f.FuseTo(stage);
        var road = f.Player;
        Assert.Equal(shown, RaceFixture.ShownEntries(road));
        for (int e = 0; e < road.stickmans.Count; e++)
        {
            var entry = road.stickmans[e];
            bool on = shown.Contains(e);
            Assert.Equal(on, entry.cube!.ActiveInHierarchy);
            Assert.Equal(on, entry.stickman!.Agent!.IsActiveAndEnabled);
        }
    }

    /// <summary>
    /// The entries form a binary tree in which the children of e are 2e + 1 and 2e + 2, so 7 and 8
    /// belong to 3.
    /// </summary>
    [Fact]
    public void FusedFigureAppearsBetweenItsChildrenAndSplitsStartWhereTheParentStood()
    {
        using var f = Racing();
        var road = f.Player;
        Vector3 Pos(int e) => road.stickmans[e].stickman!.Transform.Position;
        var host = f.Host;
        var at = new Vector2(360, 400);
        host.Press(at);
        host.Frame();
        // Read before the pointer moves, since the fuse hides both children.
        var left = Pos(7);
        var right = Pos(8);
        host.MovePointer(at + new Vector2(0, road.sensitivityValue + 2));
        host.Frame(); // the step happens in the road's update, before this frame's agents have moved again
        Assert.Equal(3, road.currentStage);
        var fused = Pos(3);
        Assert.True(Vector3.Distance((left + right) * 0.5f, fused) < 0.6f, $"fused at {fused}, children at {left} {right}");

        var parent = Pos(3);
        // The fuse moved the reference up, so returning to the press point is a full step down and
        // splits.
        host.MovePointer(at);
        host.Frame();
        Assert.Equal(4, road.currentStage);
        Assert.True(Vector3.Distance(parent, Pos(7)) < 0.6f);
        Assert.True(Vector3.Distance(parent, Pos(8)) < 0.6f);
        host.Release();
        host.Frames(90);
        // ... and then the children run apart to their own lanes.
        Assert.Equal(road.stickmans[7].cube!.Transform.Position.X, Pos(7).X, 1);
        Assert.Equal(road.stickmans[8].cube!.Transform.Position.X, Pos(8).X, 1);
    }

    [Fact]
    public void ComputerStepsMakeNoHapticsNorPopups()
    {
        // The first gate wants one figure: the computer fuses three times on reaching its marker.
        using var f = Racing(1, "1", "1");
        f.Host.RunUntil(() => f.Computer().currentStage == 1, 1500);
        Assert.Equal(0, f.Haptics(HapticPattern.LightImpact));
        Assert.Empty(RaceFixture.Recorder.Popups);
        // The computer's search steps log "2", which proves the three fuses happened without
        // haptics or popups.
        Assert.Equal(3, f.LogCount("2"));
    }

    /// <summary>
    /// The gates let eight figures through, so the crowd finishes at stage 4, and a slide of two
    /// full steps must leave it there.
    /// </summary>
    [Fact]
    public void NoSlidingAfterTheFinish()
    {
        using var f = Racing();
        f.Host.RunUntil(() => !f.Player.AI, 4000);
        f.Slide(2, upward: true);
        Assert.Equal(4, f.Player.currentStage);
    }
}
