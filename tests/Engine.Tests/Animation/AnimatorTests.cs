/*
 * Drives an Animator through whole frames of a test host and checks its state clock, its
 * parameters and its warnings. Each test builds the same small animator with NewAnimator, and the
 * expected times follow from a frame of 1/60 s: 30 frames are half a second.
 */
using Engine.Testing;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first, so it is the state that plays at the start. Run lasts 0.5 s and is the
    /// state tied to "speed", whose default of 1 leaves its clock at normal pace.
    /// </summary>
    private static Animator NewAnimator(TestHost host) => host.Build(() =>
    {
        var a = new SceneObject("Figure").AddComponent<Animator>();
        a.AddParameter("speed", AnimatorParameterType.Float, 1f);
        a.AddParameter("dance", AnimatorParameterType.Int);
        a.AddParameter("jump", AnimatorParameterType.Bool);
        a.AddState("Idle", 2f);
        a.AddState("Run", 0.5f, "speed");
        return a;
    });

    [Fact]
    public void FirstStatePlaysAndPlaySwitchesAtOnceWithAFreshClock()
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        Assert.Equal("Idle", a.CurrentStateName);
        host.Frames(30);
        Assert.Equal(0.5f, a.StateTime, 3);

        a.Play("Run");
        Assert.True(a.IsInState("Run"));
        Assert.Equal(0f, a.StateTime);
        host.Frames(15);
        // 15 frames are 0.25 s, half of Run's 0.5 s length.
        Assert.Equal(0.5f, a.NormalizedTime, 3);
    }

    [Fact]
    public void PlayingTheCurrentStateKeepsItsClockRunning()
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        a.Play("Run");
        for (int i = 0; i < 30; i++)
        {
            a.Play("Run"); // what a road does every frame
            host.Frame();
        }
        Assert.Equal(0.5f, a.StateTime, 3);
        // Only the change from Idle to Run counts; the 30 repeated calls neither restart the clock
        // nor add a change.
        Assert.Equal(1, a.StateChanges);
    }

    /// <summary>
    /// Half a second of frames is multiplied by the speed held between 0 and 4: -3 gives 0, and 100
    /// gives 4 * 0.5 = 2 s. That is also four lengths of Run, so StateTime goes on counting past
    /// the end of the state.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(100f, 2f)] // capped at four times
    public void SpeedParameterScalesTheStateClock(float speed, float expectedSeconds)
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        a.Play("Run");
        a.SetFloat("speed", speed);
        host.Frames(30);
        Assert.Equal(expectedSeconds, a.StateTime, 3);
    }

    [Fact]
    public void ParametersKeepTheirValuesByName()
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        a.SetInteger("dance", 3);
        a.SetBool("jump", true);
        a.SetFloat("speed", 1.75f);
        Assert.Equal(3, a.GetInteger("dance"));
        Assert.True(a.GetBool("jump"));
        Assert.Equal(1.75f, a.GetFloat("speed"));
        a.SetBool("jump", false);
        Assert.False(a.GetBool("jump"));
        Assert.Empty(host.LogSink.Lines);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("dance")] // exists, but as an integer
    public void BadParameterIsIgnoredWithOneWarning(string name)
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        a.SetInteger("dance", 2);
        for (int i = 0; i < 5; i++) a.SetFloat(name, 9f);
        // Reading the bad name gives 0 and must not log it either, since the single warning is
        // counted after this call.
        Assert.Equal(0f, a.GetFloat(name));
        Assert.Equal(2, a.GetInteger("dance"));
        Assert.Single(host.LogSink.Lines, l => l.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownStateKeepsThePlayingStateAndWarnsOnce()
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        a.Play("Run");
        host.Frames(6);
        a.Play("Die");
        a.Play("Die");
        Assert.True(a.IsInState("Run"));
        // 6 frames are 0.1 s, so neither failed Play has reset the clock.
        Assert.Equal(0.1f, a.StateTime, 3);
        Assert.Single(host.LogSink.Lines, l => l.Contains("Die", StringComparison.Ordinal));
    }

    [Fact]
    public void PausedGameTimeFreezesTheClock()
    {
        using var host = new TestHost();
        var a = NewAnimator(host);
        host.Frames(3);
        float before = a.StateTime;
        Time.TimeScale = 0f;
        host.Frames(10);
        // Compared without a tolerance: at time scale 0 the ten frames must add nothing at all.
        Assert.Equal(before, a.StateTime);
    }
}
