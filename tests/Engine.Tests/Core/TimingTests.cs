/*
 * Checks tasks, delayed calls and the clocks against game time and real time. Waiter supplies a
 * task that waits once and then records a name, so a test can tell which waits have ended. The
 * host advances a fixed sixtieth of a second per frame, which lets the tests state exact frames
 * and totals. Destroying the component or deactivating its object must end the work it started.
 */
using Engine.Testing;

namespace Engine.Tests.Core;

public class TimingTests
{
    private sealed class Waiter : Behaviour
    {
        public List<string> Done { get; } = new();

        /// <summary>
        /// An iterator: the name is added when the task is resumed after the wait, so a missing
        /// name means that the wait has not ended or the task was stopped.
        /// </summary>
        public IEnumerator<Wait> After(Wait wait, string name)
        {
            yield return wait;
            Done.Add(name);
        }
    }

    [Theory]
    [InlineData(1f, true, true, true)]
    [InlineData(0f, false, true, true)]
    public void WaitsUnderTimeScale(float scale, bool gameDone, bool realDone, bool frameDone)
    {
        using var host = new TestHost();
        var w = new SceneObject("W").AddComponent<Waiter>();
        Time.TimeScale = scale;
        w.StartTask(w.After(Wait.Seconds(0.5f), "game"));
        w.StartTask(w.After(Wait.RealSeconds(0.5f), "real"));
        w.StartTask(w.After(Wait.NextFrame, "frame"));
        w.Invoke(() => w.Done.Add("call"), 0.5f);
        w.InvokeRealtime(() => w.Done.Add("realcall"), 0.5f);
        host.Frame();
        Assert.Equal(frameDone, w.Done.Contains("frame"));
        // Goes a tenth of a second past the 0.5 s delays. At scale 0 game time stands still, so
        // the waits on it stay open while the real-time ones end.
        host.Seconds(0.6f);
        Assert.Equal(gameDone, w.Done.Contains("game"));
        Assert.Equal(gameDone, w.Done.Contains("call"));
        Assert.Equal(realDone, w.Done.Contains("real"));
        Assert.Equal(realDone, w.Done.Contains("realcall"));
    }

    [Fact]
    public void DelayedCallFiresOnceNotEarly()
    {
        using var host = new TestHost();
        var w = new SceneObject("W").AddComponent<Waiter>();
        int calls = 0;
        w.Invoke(() => calls++, 0.0625f);
        host.Frames(3); // 0.05 s
        Assert.Equal(0, calls);
        // The delay of 0.0625 s is 3.75 frames, so the call falls due in the fourth frame, at
        // about 0.067 s.
        host.Frames(2);
        Assert.Equal(1, calls);
        host.Frames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TasksAndCallsDieWithTheirComponent()
    {
        using var host = new TestHost();
        var w = new SceneObject("W").AddComponent<Waiter>();
        int calls = 0;
        w.Invoke(() => calls++, 0.1f);
        var task = w.StartTask(w.After(Wait.Seconds(0.1f), "task"));
        SceneObject.Destroy(w.SceneObject);
        host.Seconds(0.5f);
        Assert.Equal(0, calls);
        Assert.Empty(w.Done);
        Assert.False(task.IsRunning);
        // Shows that the call has left the queue, not just that it was skipped when due.
        Assert.Equal(0, EngineLoop.PendingDelayedCalls);
    }

    [Fact]
    public void CancelInvokeStopsOnlyThatCall()
    {
        using var host = new TestHost();
        var w = new SceneObject("W").AddComponent<Waiter>();
        int a = 0, b = 0;
        // Kept in a variable because the call is looked up by its delegate; the same lambda
        // written out again need not compare equal.
        Action callA = () => a++;
        w.Invoke(callA, 0.1f);
        w.Invoke(() => b++, 0.1f);
        Assert.True(w.IsInvoking(callA));
        w.CancelInvoke(callA);
        host.Seconds(0.2f);
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void DeactivatingTheObjectEndsItsTasks()
    {
        using var host = new TestHost();
        var w = new SceneObject("W").AddComponent<Waiter>();
        var task = w.StartTask(w.After(Wait.Seconds(0.1f), "task"));
        w.SceneObject.SetActive(false);
        host.Seconds(0.3f);
        Assert.False(task.IsRunning);
        Assert.Empty(w.Done);
    }

    [Fact]
    public void GameTimeFollowsScaleRealTimeDoesNot()
    {
        using var host = new TestHost();
        host.Frames(60);
        Time.TimeScale = 0.5f;
        host.Frames(60);
        // 60 frames at full scale give 1 s and 60 at half scale give 0.5 s of game time, against 2
        // s of real time.
        Assert.Equal(1.5f, Time.TimeSinceStart, 3);
        Assert.Equal(2f, Time.RealTimeSinceStart, 3);
        Assert.Equal(120, Time.FrameCount);
    }
}
