/*
 * Tests the speed popup by stepping frames and reading its scale, alpha and text after
 * SpeedText.StartText. They cover a full run through grow, settle, hold and fade, a new popup
 * replacing a running one, and a show time of zero.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race.Fixtures;
using global::Race;

namespace Game.Tests.Race;

public class PopupTests
{
    /// <summary>
    /// Returns the fixture together with the popup so that the calling test can dispose of it.
    /// </summary>
    private static (RaceFixture f, SpeedText p) Scene()
    {
        var f = new RaceFixture(0);
        return (f, SpeedText.scr!);
    }

    [Fact]
    public void PopupGrowsSettlesHoldsAndFades()
    {
        var (f, p) = Scene();
        using var _ = f;
        SpeedText.StartText("X2 FASTER!", Color.White, 1f, 6f);
        Assert.Equal(Vector3.Zero, p.trScale!.LocalScale);
        Assert.Equal(1f, p.cg!.Alpha);
        Assert.Equal("X2 FASTER!", p.text!.Value);

        var phases = new List<(int phase, int frames)>();
        int frames = 0, last = p.s;
        // The limit of 600 frames keeps a popup that never ends from hanging the test; the check
        // after the loop then fails.
        while (p.scale && frames < 600)
        {
            f.Host.Frame();
            frames++;
            if (p.s != last || !p.scale)
            {
                phases.Add((last, frames));
                last = p.s;
                frames = 0;
            }
        }
        Assert.False(p.scale);
        Assert.Equal(0, p.s);
        Assert.Equal(0f, p.cg.Alpha);
        // Grow about 0.14 s, settle about 0.05 s, hold 1 s, fade about 0.17 s (at 60 frames a second).
        Assert.Equal([0, 1, 2, 3], phases.Select(x => x.phase));
        // Ranges allow for rounding to whole frames: 0.14 s at 60 frames a second is 8.4, so 8 or
        // 9.
        Assert.InRange(phases[0].frames, 8, 9);
        Assert.InRange(phases[1].frames, 3, 4);
        Assert.InRange(phases[2].frames, 59, 61);
        Assert.InRange(phases[3].frames, 10, 11);
    }

    [Fact]
    public void NewPopupCutsTheRunningOneOff()
    {
        var (f, p) = Scene();
        using var _ = f;
        SpeedText.StartText("X2 FASTER!", Color.White, 1f, 6f);
        f.Host.RunUntil(() => p.s == 2, 60);
        // Goes 20 frames into a hold of about 60, so the second popup arrives while the first is
        // still fully shown.
        f.Host.Frames(20);
        SpeedText.StartText("FEVER!", new Color(1, 0.5f, 0), 2f, 6f);
        Assert.Equal(Vector3.Zero, p.trScale!.LocalScale);
        Assert.Equal(0, p.s);
        Assert.Equal(0f, p.t);
        Assert.Equal(1f, p.cg!.Alpha);
        Assert.Equal("FEVER!", p.text!.Value);
        Assert.Equal(new Color(1, 0.5f, 0), p.text.Color);
        Assert.Equal(2f, p.showTime);
    }

    [Fact]
    public void WithNoShowTimeTheFadeBeginsInTheFrameTheSettleEnds()
    {
        var (f, p) = Scene();
        using var _ = f;
        SpeedText.StartText("SPEED X4!", Color.White, 0f, 6f);
        // Stops at the first value other than 0 and 1. If a frame ended on 2, the wait would stop
        // there and the next check would fail.
        f.Host.RunUntil(() => p.s != 0 && p.s != 1, 60);
        Assert.Equal(3, p.s);
        Assert.Equal(Vector3.One, p.trScale!.LocalScale);
        Assert.Equal(1f, p.cg!.Alpha);
    }
}
