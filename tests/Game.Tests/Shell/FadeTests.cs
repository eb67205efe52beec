/*
 * Checks the screen fade, the load bar and the level fill bar by running small scenes frame by
 * frame in a test host. Each test registers a scene builder under number 7, loads it, advances the
 * host, then reads component fields and shared statics such as LoadScript.maxOperation and
 * LevelFillBar.fillBar. The expected numbers rest on frames of 1/60 s, so 15 frames make 0.25 s.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Tests.Shell;

public class FadeTests
{
    /// <summary>
    /// Fade.scr is read only after LoadScene returns, because loading runs the builder that creates
    /// the fade. A second call loads the scene afresh and returns the new fade.
    /// </summary>
    static Fade SceneWithFade(ShellFixture f)
    {
        f.Host.Register(7, "faded", () => ShellUi.SceneFade(new Color(0.1f, 0.2f, 0.3f)));
        f.Host.LoadScene(7);
        return Fade.scr!;
    }

    [Fact]
    public void SceneStartsCoveredAndUncoversInAQuarterSecondOfRealTime()
    {
        using var f = new ShellFixture();
        // Scaled time stands still at 0, so the fade can finish only if it counts real time.
        Time.TimeScale = 0f;
        var fade = SceneWithFade(f);
        Assert.Equal(1, LoadScript.maxOperation);
        Assert.Equal(1f, fade.image!.Color.A);
        f.Host.Frames(15); // 0.25 s
        Assert.True(fade.animate);
        f.Host.Frames(2);  // 0.283 s > 1 / 3.75
        Assert.False(fade.animate);
        Assert.Equal(0f, fade.image.Color.A);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), fade.image.Color);
        Assert.False(fade.image.RaycastTarget);
        Assert.Equal(0, LoadScript.maxOperation);
    }

    [Fact]
    public void CoverLetsTapsThroughUntilOpaqueThenBlocksThem()
    {
        using var f = new ShellFixture();
        var fade = SceneWithFade(f);
        f.Host.Seconds(0.5f);
        var centre = new Vector2(360f, 640f);
        fade.StartFade(false);
        // Five frames bring alpha to about 5 / 60 * 3.75 = 0.31, still see-through; twenty would
        // give 1.25, held at 1.
        f.Host.Frames(5);
        Assert.False(EventSystem.IsPointerOverUI(centre));
        f.Host.Frames(15);
        Assert.Equal(1f, fade.alpha);
        Assert.True(EventSystem.IsPointerOverUI(centre));
    }

    [Fact]
    public void RestartedFadeAndDestroyedFadeLowerTheCounterAsCounted()
    {
        using var f = new ShellFixture();
        var fade = SceneWithFade(f);
        fade.StartFade(false);          // restarts before the fade-in finished: two counted, one finishes
        f.Host.Seconds(0.5f);
        Assert.Equal(1, LoadScript.maxOperation);
        // Destroying the parent takes the fade with it, which removes the one count that never
        // finished.
        SceneObject.Destroy(fade.SceneObject.Transform.Parent!.SceneObject);
        f.Host.Frame();
        Assert.Equal(0, LoadScript.maxOperation);

        // Without a pending fade a destroyed one takes the counter below 0.
        fade = SceneWithFade(f);
        f.Host.Seconds(0.5f);
        Assert.Equal(0, LoadScript.maxOperation);
        Component.Destroy(fade);
        f.Host.Frame();
        Assert.Equal(-1, LoadScript.maxOperation);
    }

    [Fact]
    public void LoadBarMovesAtFivePerSecondOfRealTime()
    {
        using var f = new ShellFixture();
        Image? bar = null;
        f.Host.Register(7, "bar", () =>
        {
            var canvas = ShellUi.Canvas("c", 0);
            bar = ShellUi.FillBar("Load Bar", canvas.Transform, new Vector2(0.5f), new Vector2(400f, 40f), Vector2.Zero, Color.Black, Color.White);
            bar.SceneObject.AddComponent<LoadBar>();
        });
        f.Host.LoadScene(7);
        Time.TimeScale = 0f;
        LoadScript.loadProgress = 1f;
        // Six frames give 6 / 60 * 5 = 0.5; seven more would pass 1, but the fill stops at its
        // target.
        f.Host.Frames(6); // 0.1 s
        Assert.Equal(0.5f, bar!.FillAmount, 3);
        f.Host.Frames(7);
        Assert.Equal(1f, bar.FillAmount);
        LoadScript.loadProgress = 0.9f;
        // The bar falls at the same rate instead of jumping: 1 - 5 / 60 = 0.9167, still above the
        // target of 0.9.
        f.Host.Frame();
        Assert.Equal(0.9166f, bar.FillAmount, 3);
    }

    [Fact]
    public void FillBarHiddenUntilSetAndFollowsOnlyDuringTheRace()
    {
        using var f = new ShellFixture();
        LevelFillBar? bar = null;
        f.Host.Register(7, "fill", () =>
        {
            var canvas = ShellUi.Canvas("c", 0);
            var image = ShellUi.FillBar("Level Bar", canvas.Transform, new Vector2(0.5f), new Vector2(400f, 40f), Vector2.Zero, Color.Black, Color.White);
            bar = image.SceneObject.AddComponent<LevelFillBar>();
            bar.image = image;
        });
        f.Host.LoadScene(7);
        Assert.False(bar!.SceneObject.ActiveSelf);
        Assert.Same(bar, LevelFillBar.fillBar);

        CK.isGame = true;
        CK.SetFill(0.4f);
        f.Host.Frame();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(0.4f, bar.image!.FillAmount);
        CK.isGame = false;
        // With the race over, a new shared value must not reach the image, which keeps 0.4.
        Values.fillBar = 0.9f;
        f.Host.Frame();
        Assert.Equal(0.4f, bar.image.FillAmount);

        // Leaving the scene must clear the static reference, or it would still point at a
        // destroyed bar.
        f.Host.LoadScene(0);
        Assert.Null(LevelFillBar.fillBar);
    }
}
