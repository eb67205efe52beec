/*
 * Runs the two button effects, vfxGloss and vfxGlow, on bare scene objects and samples them frame
 * by frame. Both stay idle until startAnimate is set, after which the test follows position or
 * colour through a full cycle. Each test owns a TestHost, and the frames it steps are the only
 * thing that advances the effect.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class EffectTests
{
    [Fact]
    public void AGlossSweepsFromMinusToPlusItsStartEasingOutThenStartsOverOnRealTime()
    {
        using var host = new TestHost();
        var gloss = host.Build(() => new SceneObject("Gloss").AddComponent<vfxGloss>());
        host.Frame();
        gloss.SetStart(205f);
        Assert.Equal(new Vector3(-205f, 0f, 0f), gloss.Transform.LocalPosition);
        gloss.startAnimate = true;
        // Stopping game time shows that the sweep runs on real time.
        Time.TimeScale = 0f;
        float previous = -205f, furthest = -205f;
        int restartFrame = -1;
        for (int f = 1; f <= 240 && restartFrame < 0; f++)
        {
            host.Frame();
            float x = gloss.Transform.LocalPosition.X;
            // A sweep only moves right, so the first step to the left marks the restart. If none
            // comes within 240 frames, restartFrame stays -1 and the range check fails.
            if (x < previous) restartFrame = f;
            furthest = MathF.Max(furthest, x);
            previous = x;
        }
        // Zero decimals: the furthest sample only has to round to 205, as no frame need fall
        // exactly on the end.
        Assert.Equal(205f, furthest, 0);
        // About a second and a half per sweep at 60 frames per second, then back to the left.
        Assert.InRange(restartFrame, 70, 130);
        Assert.True(gloss.Transform.LocalPosition.X < 0f);
    }

    [Fact]
    public void AGlowPulsesBetweenItsColoursAndHoldsItsColourWhenStoppedOrDisabled()
    {
        using var host = new TestHost();
        var glow = host.Build(() =>
        {
            var g = new SceneObject("Glow").AddComponent<Image>().SceneObject.AddComponent<vfxGlow>();
            g.startColor = new Color(0f, 0f, 1f, 1f);
            g.endColor = new Color(1f, 1f, 0f, 1f);
            return g;
        });
        var image = glow.GetComponent<Image>()!;
        image.Color = Color.White;
        host.Frames(30);
        Assert.Equal(Color.White, image.Color);

        glow.startAnimate = true;
        float highest = 0f;
        bool cameBack = false;
        for (int f = 0; f < 150; f++)
        {
            host.Frame();
            highest = MathF.Max(highest, image.Color.R);
            // Red runs from 0 in the start colour to 1 in the end colour, so a low value counts as
            // a return only once the peak was reached.
            if (highest == 1f && image.Color.R < 0.5f) cameBack = true;
        }
        Assert.Equal(1f, highest);
        Assert.True(cameBack, "the glow never pulsed back");

        // startAnimate is still true here, so it is disabling the component that must hold the
        // colour.
        glow.Enabled = false;
        var frozen = image.Color;
        host.Frames(20);
        Assert.Equal(frozen, image.Color);
    }
}
