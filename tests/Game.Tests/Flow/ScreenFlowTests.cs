/*
 * Follows the player through the screens: menu, settings, race, end panels and the reload into the
 * next level. Most tests bring a RaceSceneFixture to the menu or into the race, act by taps, by
 * direct calls such as CK.End or through AutoplayBot, and then read the layers and the Values
 * statics. Controllers, fades and layers are reached through static scr references that a reload
 * replaces, so a test that crosses a reload keeps the old reference and waits for it to change.
 * Waits are counted in frames, sixty to the second.
 */
using System.Numerics;
using Corekit;
using Engine;
using Button = Engine.Button;
using Game.Autoplay;
using Game.Tests.Scene;

namespace Game.Tests.Flow;

public class ScreenFlowTests
{
    /// <summary>
    /// Reads all five layers at once so that a whole screen state is compared in one go. The menu,
    /// for example, is (false, true, false, true, true): menu, level and coins on, game and
    /// settings off.
    /// </summary>
    private static (bool game, bool menu, bool settings, bool level, bool coins) Layers()
    {
        var c = CanvasChecker.scr!;
        return (c.game!.ActiveSelf, c.menu!.ActiveSelf, c.settings!.ActiveSelf, c.level!.ActiveSelf, c.coins!.ActiveSelf);
    }

    /// <summary>
    /// Gives the screen point to tap for a button, found by name below the given object; First
    /// throws if there is none. A rectangle at x 100 with a width of 60 gives 130. The rectangle is
    /// read at the moment of the call, so ask just before tapping.
    /// </summary>
    private static Vector2 CentreOf(string buttonName, SceneObject under)
    {
        var buttons = new List<ButtonClick>();
        under.GetComponentsInChildren(buttons);
        var r = RectTransform.Of(buttons.First(b => b.Name == buttonName).SceneObject).ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void MenuShowsFirstAndOnlyATapOutsideTheInterfaceStartsTheRace()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        // Waits up to 120 frames for a point that the interface leaves free, which the starting
        // tap at the end needs.
        f.Host.RunUntil(() => f.OpenSpot() != null, 120);
        Assert.Equal((false, true, false, true, true), Layers());

        // The settings button opens the settings and does not start the race; its close button leads back.
        f.Host.Tap(CentreOf("Settings", CanvasChecker.scr!.menu!));
        Assert.False(CK.isGame);
        Assert.Equal((false, false, true, false, false), Layers());
        f.Host.Frames(30);
        f.Host.Tap(CentreOf("Close", CanvasChecker.scr!.settings!));
        Assert.False(CK.isGame);
        Assert.Equal((false, true, false, true, true), Layers());

        f.Host.Tap(f.OpenSpot()!.Value);
        Assert.True(CK.isGame);
        Assert.Equal((true, false, false, true, true), Layers());
        Assert.True(f.Player.roadFollower!.Follow, "the tap did not set the crowds running");
    }

    /// <summary>The top of the picture: the first graphic of the last canvas drawn.</summary>
    private static Graphic TopGraphic()
    {
        var canvases = new List<Canvas>();
        Canvas.GetDrawOrder(canvases);
        var graphics = new List<Graphic>();
        // The last canvas in draw order lies on top of the others. An empty one would make the
        // index below throw.
        canvases[^1].CollectGraphics(graphics);
        return graphics[0];
    }

    [Fact]
    public void AReloadShowsTheOpaqueCoverOnEveryFrameFromTheFadeOutUntilTheNewSceneFadesIn()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        // The opening fade has to be over first, or an alpha of 1 further down could belong to it
        // instead of the fade-out.
        f.Host.RunUntil(() => !Fade.scr!.animate, 60);
        var oldFade = Fade.scr!;
        var c = Game.Scenes.LoadingScene.FadeCover;
        var opaque = new Color(c.R, c.G, c.B, 1f);
        var screen = new Rect(0f, 0f, Input.ScreenWidth, Input.ScreenHeight);

        CK.LoadScene(-1);
        f.Host.RunUntil(() => oldFade.alpha == 1f, 30);
        int frames = 0;
        // Covers each frame in which the old fade is still registered, none is, or the new one is
        // not enabled yet. These are the frames where a gap in the cover could show.
        while (Fade.scr == oldFade || Fade.scr is not { IsActiveAndEnabled: true })
        {
            // Colour and rectangle are compared together, so a cover that is see-through or leaves
            // an edge free fails as well.
            Assert.Equal((opaque, screen), (TopGraphic().FinalColor, TopGraphic().ScreenRect));
            Assert.True(EventSystem.IsPointerOverUI(new Vector2(360f, 640f)), "the covered screen let a tap through");
            f.Host.Frame();
            Assert.True(++frames < 30, "the new scene never took over");
        }
        // The new scene's own fade starts where the old one ended and then uncovers the level as before.
        Assert.Equal((opaque, screen), (TopGraphic().FinalColor, TopGraphic().ScreenRect));
        Assert.False(SceneManager.CoverShowing);
        Assert.NotNull(Game.GameScript.scr);
        f.Host.Frame();
        // One frame into the uncovering the alpha must be below 1, so the fade moves, but still at
        // least 0.9, so it does not jump.
        Assert.InRange(TopGraphic().FinalColor.A, 0.9f, 0.99f);
        f.UntilReady();
    }

    [Theory]
    [InlineData(Corekit.Version.cobalt)]
    [InlineData(Corekit.Version.fennel)]
    [InlineData(Corekit.Version.juniper)]
    [InlineData(Corekit.Version.saffron)]
    public void OnlyTheDesignVersionsGameContentIsShownInTheRace(Corekit.Version version)
    {
        // The version is handed in through setUp so that the scene is built with it.
        using var f = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = version);
        f.TapToStart();
        var screen = Corekit.GameScript.scr!;
        var all = new[] { (Corekit.Version.cobalt, screen.cobalt), (Corekit.Version.fennel, screen.fennel),
            (Corekit.Version.juniper, screen.juniper), (Corekit.Version.saffron, screen.saffron) };
        foreach (var (v, record) in all) Assert.Equal(v == version, record.version!.ActiveSelf);
        Assert.Same(all.First(a => a.Item1 == version).Item2, screen.currentVersion);
    }

    /// <summary>
    /// Width divided by height is about 0.56 and 0.46 for the two phones and 0.75 for the tablet. A
    /// match of 0 scales by width, 1 by height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void EveryLayerMatchesWidthOnPhonesAndHeightOnTablets(int width, int height, float match)
    {
        using var f = new RaceSceneFixture(width: width, height: height);
        f.Host.Frames(2);
        var c = CanvasChecker.scr!;
        foreach (var layer in new[] { c.menu, c.level, c.coins })
            Assert.Equal(match, layer!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // A layer shown later sets its scaling when it is enabled.
        StaticObjects.scr!.OpenSettings();
        Assert.Equal(match, c.settings!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void WinPanelOpensOneRealSecondAfterTheFinishAndTheRaisedLevelIsSaved()
    {
        using var f = new RaceSceneFixture(seed: 4);
        var bot = new AutoplayBot();
        int level = Values.currentLevel;
        // Two waits are needed: in the menu CK.isGame is still false, so waiting for the end alone
        // would return at once.
        f.RunBot(bot, () => CK.isGame, 600, "the bot never started");
        f.RunBot(bot, () => !CK.isGame, 60 * 120, "the level never ended");

        // Game time stops; the panel still opens after one second of real time.
        Time.TimeScale = 0f;
        var win = Corekit.GameScript.scr!.currentVersion.winPanel!;
        // 55 frames are about 0.92 seconds and the ten below bring it to 1.08, so the one-second
        // delay has to run out between the two checks.
        f.Host.Frames(55);
        Assert.False(win.ActiveSelf);
        // The counter is raised together with the panel, not at the finish.
        Assert.Equal(level, Values.currentLevel);
        f.Host.Frames(10);
        Assert.True(win.ActiveSelf);
        Assert.False(CanvasChecker.scr!.level!.ActiveSelf);
        Assert.Equal(level + 1, Values.currentLevel);

        // Overwritten with a value no level has, so only a number read back from the save can
        // satisfy the last check.
        Values.currentLevel = -5;
        CK.Load();
        Assert.Equal(level + 1, Values.currentLevel);
    }

    [Fact]
    public void LostLevelShowsTheLosePanelAtOnceAndKeepsTheCounter()
    {
        using var f = new RaceSceneFixture();
        f.TapToStart();
        int level = Values.currentLevel;
        CK.End(false, 0f);
        var screen = Corekit.GameScript.scr!;
        // No frame runs after CK.End, so with a delay of 0 the panel has to open within the call
        // itself.
        Assert.True(screen.currentVersion.losePanel!.ActiveSelf);
        Assert.False(screen.currentVersion.winPanel!.ActiveSelf);
        Assert.Equal(level, Values.currentLevel);
    }

    // The panel tells the level just played, although the win has already raised the counter, and stands alone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndPanelNamesTheLevelJustPlayed(bool win)
    {
        using var f = new RaceSceneFixture();
        f.TapToStart();
        // Taken before CK.End, because a win raises the counter the text is made from.
        string played = CK.GetLevelText();
        int level = Values.currentLevel;
        // A popup of the last moment goes with the race: it would show through a panel without a card.
        global::Race.SpeedText.StartText("SPEED X4!", Color.White, 1f, 6f);
        f.Host.Frames(5);
        var popup = global::Race.SpeedText.scr!;
        CK.End(win, 0f);
        // Checked before another frame runs, so the popup must be gone at once and not fade away.
        Assert.Equal(0f, popup.cg!.Alpha);
        var screen = Corekit.GameScript.scr!;
        var panel = win ? screen.currentVersion.winPanel! : screen.currentVersion.losePanel!;
        f.Host.Frames(2);
        var texts = new List<Text>();
        panel.GetComponentsInChildren(texts);
        Assert.Equal(played, texts.Single(t => t.Name == "Level").Value);
        Assert.Equal(win ? level + 1 : level, Values.currentLevel);
    }

    [Fact]
    public void RaceTimeGrowsOnlyWhileTheRaceRunsAndOptionResetsThePerLevelValues()
    {
        using var f = new RaceSceneFixture();
        f.UntilReady();
        f.Host.Frames(60);
        Assert.Equal(0f, Values.neededTime);
        f.TapToStart();
        f.Host.Frames(60);
        // Sixty frames are one second; the range leaves room for the frames spent on the starting
        // tap.
        Assert.InRange(Values.neededTime, 0.95f, 1.1f);

        // Set by hand so that the return to 0 after the reload is visible.
        Values.fillBar = 0.5f;
        CK.End(true, 0f);
        var first = Corekit.GameScript.scr;
        f.Host.Frames(30);
        f.Host.Tap(CentreOf("Button", first!.currentVersion.winPanel!));
        f.Host.RunUntil(() => Corekit.GameScript.scr != first, 120, "Option did not reload the scene");
        Assert.Equal(0f, Values.neededTime);
        Assert.Equal(0f, Values.fillBar);
        Assert.Null(Values.levelCompleted);
        Assert.False(CK.isGame);
    }

    [Fact]
    public void ATapBetweenTheFinishAndThePanelLeavesTheNextLevelStartable()
    {
        using var f = new RaceSceneFixture(seed: 4);
        f.TapToStart();
        var first = Corekit.GameScript.scr!;
        // Ends the race directly, so the panel's delay starts at a known frame.
        f.Player.Ende();
        Assert.False(CK.isGame);

        // Half a second into the panel's delay the player taps the track again.
        f.Host.Frames(20);
        f.Host.Tap(f.OpenSpot()!.Value);
        Assert.False(CK.isGame, "a tap after the finish started a race");
        f.Host.RunUntil(() => first.currentVersion.winPanel!.ActiveSelf, 120, "the win panel never opened");
        // Read after the panel has opened, so the first win is already counted and the bot's win
        // adds exactly one more.
        int level = Values.currentLevel;

        f.Host.Frames(30);
        f.Host.Tap(CentreOf("Button", first.currentVersion.winPanel!));
        // The pattern passes over the time when no controller is registered, as null would also
        // differ from the first one.
        f.Host.RunUntil(() => Corekit.GameScript.scr is { } s && s != first, 120, "NEXT did not load the next level");
        Assert.False(CK.isGame);

        // The bot taps to start as a player does, and plays the new level to its win panel.
        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600, "the next level could not be started");
        f.RunBot(bot, () => bot.LevelsWon == 1, 60 * 120, "the next level could not be won");
        Assert.Equal(level + 1, Values.currentLevel);
    }
}
