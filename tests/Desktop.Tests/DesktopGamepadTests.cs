using Desktop.Platform;
using Engine;

namespace Desktop.Tests;

public class DesktopGamepadTests
{
    private static PadFrame Stick(float x, float y) => new(false, false, false, false, false, false, false, false, x, y);

    [Theory]
    // left stick y per frame (raylib: negative is up) -> the arrow keys it sends
    [InlineData(new[] { 0f, -0.9f, -1f, -0.8f, 0f }, "Up")]               // one push, held: one step
    [InlineData(new[] { -0.9f, -0.5f, -0.9f }, "Up")]                      // not back to rest: still one
    [InlineData(new[] { -0.9f, 0.1f, -0.9f, 0.2f, 0.9f }, "Up Up Down")]   // back to rest between pushes
    [InlineData(new[] { 0.5f, 0.55f }, "")]                                // a lean is not a push
    [InlineData(new[] { float.NaN, 0.9f }, "Down")]                        // a broken reading counts as rest
    public void TheStickStepsOncePerPush(float[] ys, string keys)
    {
        var mapper = new PadMapper();
        var sent = new List<Key>();
        foreach (var y in ys) mapper.Map(Stick(0f, y), sent);
        Assert.Equal(keys, string.Join(' ', sent));
    }

    [Fact]
    public void ButtonsAndTheDpadBecomeTheirKeys()
    {
        var mapper = new PadMapper();
        var sent = new List<Key>();
        mapper.Map(new PadFrame(true, false, true, false, true, true, true, true, 0.9f, 0f), sent);
        Assert.Equal([Key.Up, Key.Left, Key.Right, Key.GamepadA, Key.GamepadB, Key.GamepadBack, Key.GamepadStart], sent);
    }

    [Fact]
    public void HeavierPatternsRumbleStrongerAndLonger()
    {
        var light = GamepadHaptics.Rumble(HapticPattern.LightImpact);
        var medium = GamepadHaptics.Rumble(HapticPattern.MediumImpact);
        var heavy = GamepadHaptics.Rumble(HapticPattern.HeavyImpact);
        Assert.True(light.Left < medium.Left && medium.Left < heavy.Left);
        Assert.True(light.Right < medium.Right && medium.Right <= heavy.Right);
        Assert.True(light.Seconds < medium.Seconds && medium.Seconds < heavy.Seconds);
        Assert.InRange(heavy.Right, 0f, 1f);
    }
}
