/*
 * Steps a test host frame by frame to check three scene animations: a popup's scale, the timed
 * reveal of a list's groups, and a layer's fade to full alpha. Each test creates its own host,
 * builds its objects through host.Build and reads component state after a counted number of
 * frames. The animation switches live in the static Config, so a test that needs one sets it
 * before building. Time.TimeScale is static too, and the two tests that freeze it put it back to 1
 * once their loop is done.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class PopupTests
{
    [Theory]
    [InlineData(AnimationStyle.PopupUpOnly, false)]
    [InlineData(AnimationStyle.Popup, true)]
    public void APopupGrowsFromNothingToItsRestScaleAndStops(AnimationStyle style, bool overshoots)
    {
        using var host = new TestHost();
        Config.AnimationSettings.animationStyle = style;
        var pop = host.Build(() => new SceneObject("Panel").AddComponent<AnimationPopup>());
        var tr = pop.Transform;
        Assert.Equal(Vector3.Zero, tr.LocalScale);
        // With game time frozen the popup still has to finish, which it can only do by running on
        // unscaled time.
        Time.TimeScale = 0f;
        float largest = 0f;
        // The cap of 120 frames ends the loop if startAnimation is never cleared; the assertion
        // below then fails instead of the test hanging.
        for (int i = 0; i < 120 && pop.startAnimation; i++)
        {
            host.Frame();
            // Sampled after each frame, because the final scale of one says nothing about an
            // overshoot to 1.1 on the way.
            largest = MathF.Max(largest, tr.LocalScale.X);
        }
        Time.TimeScale = 1f;
        Assert.False(pop.startAnimation);
        Assert.Equal(Vector3.One, tr.LocalScale);
        Assert.Equal(overshoots ? 1.1f : 1f, largest, 4);
        // A scale of 2 that survives five more frames shows that the finished popup has stopped
        // writing to the transform.
        tr.LocalScale = new Vector3(2f);
        host.Frames(5);
        Assert.Equal(new Vector3(2f), tr.LocalScale);
    }

    [Fact]
    public void UnderTheFadeStyleAPopupStillAppearsAtRestScale()
    {
        using var host = new TestHost();
        Config.AnimationSettings.animationStyle = AnimationStyle.Fade;
        var pop = host.Build(() => new SceneObject("Panel").AddComponent<AnimationPopup>());
        host.Frame();
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
    }

    /// <summary>
    /// Builds a list with one single-item group per requested count. The groups go in through the
    /// parentList that exists once the component is added, still inside the same Build call.
    /// </summary>
    static (AnimationPopupList list, SceneObject[] items) List(TestHost host, int groups) => host.Build(() =>
    {
        var root = new SceneObject("List");
        var items = Enumerable.Range(0, groups).Select(i => new SceneObject("Item " + i, root.Transform)).ToArray();
        var list = root.AddComponent<AnimationPopupList>();
        foreach (var item in items) list.parentList!.childList!.Add(new AnimationPopupList.Child { childElement = [item] });
        return (list, items);
    });

    [Fact]
    public void AnActiveListRevealsAGroupEvery0075SecondsOfRealTime()
    {
        using var host = new TestHost();
        Config.AnimationSettings.animationPopupListActive = true;
        // 1/256 is exact in binary, so f * step carries no rounding error. Eighty frames cover
        // 0.3125 seconds, enough for the last group due at 0.225.
        const float step = 1f / 256f;
        host.FrameSeconds = step;
        Time.TimeScale = 0f;
        var (list, items) = List(host, 3);
        var shownAt = new float[3];
        for (int f = 1; f <= 80; f++)
        {
            host.Frame();
            // Zero means "not seen yet", which works because f starts at 1 and a recorded time is
            // therefore at least 1/256.
            for (int i = 0; i < 3; i++)
                if (shownAt[i] == 0f && items[i].ActiveSelf) shownAt[i] = f * step;
        }
        Time.TimeScale = 1f;
        float[] due = [0.075f, 0.15f, 0.225f];
        // Each step is scheduled when the one before ran, so a frame's lateness can carry over.
        for (int i = 0; i < 3; i++) Assert.InRange(shownAt[i], due[i], due[i] + (i + 1) * step + 1e-5f);

        // Hidden in the middle of a reveal, it starts over from the first group when shown again.
        host.FrameSeconds = 1f / 60f;
        list.SceneObject.SetActive(false);
        Assert.All(items, i => Assert.False(i.ActiveSelf));
        list.SceneObject.SetActive(true);
        Assert.All(items, i => Assert.False(i.ActiveSelf));
        // 0.08 seconds lies between the first group's 0.075 and the second's 0.15, so just one
        // group may be visible.
        host.Seconds(0.08f);
        Assert.Equal([true, false, false], items.Select(i => i.ActiveSelf));
    }

    [Fact]
    public void AnInactiveListShowsEveryGroupAtOnceAndWarnsAboutAMissingEntry()
    {
        using var host = new TestHost();
        var (list, items) = List(host, 3);
        Assert.All(items, i => Assert.True(i.ActiveSelf));
        // The middle group now holds its item and a null. Init is called by hand to run the list
        // again; the null must cost one warning and hide no item.
        list.parentList!.childList![1].childElement!.Add(null);
        list.Init();
        Assert.All(items, i => Assert.True(i.ActiveSelf));
        Assert.Single(host.LogLines, l => l.Contains("CK: AnimationPopupList - scene object is null"));
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0.4f, 0.4f)]
    public void FadeInLayerReachesFullAlphaIn02Seconds(bool on, float first, float after)
    {
        using var host = new TestHost();
        Config.AnimationSettings.animationFadeInOn = on;
        var fade = host.Build(() =>
        {
            var obj = new SceneObject("Layer");
            // Switched off before ImageFadeIn is added, so the fade begins at the later
            // SetActive(true) and its starting alpha can be read before a frame runs.
            obj.SetActive(false);
            obj.AddComponent<AlphaGroup>().Alpha = 0.4f;
            return obj.AddComponent<ImageFadeIn>();
        });
        fade.SceneObject.SetActive(true);
        Assert.Equal(first, fade.alphaGroup!.Alpha);
        // Eleven frames and one more make twelve, which is 0.2 seconds at a sixtieth of a second
        // each; alpha must still be short of 1 after the eleventh.
        host.Frames(11);
        Assert.True(fade.alphaGroup.Alpha < 1f || !on);
        host.Frame();
        Assert.Equal(after, fade.alphaGroup.Alpha, 5);
        host.Frame();
        Assert.Equal(after, fade.alphaGroup.Alpha);
        Assert.Equal(new Vector2(1440f, 2560f), RectTransform.Of(fade.SceneObject).SizeDelta);
    }
}
