/*
 * Checks that engine state belongs to a context and not to the process. Hosts are run on two
 * threads, nested in one another and restarted with EngineLoop.Reset, and the tests look at what
 * is kept apart, what is wiped and what survives. Log sinks and the text measurer outlive a
 * restart; time, physics, render settings, objects and module state start again. The last tests
 * cover the limits and messages of RunUntil.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Core;

public class EngineContextTests
{
    sealed class Counter : Behaviour
    {
        public int Updates;
        public bool Destroyed;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void TwoHostsOnTwoThreadsNeverSeeEachOthersState()
    {
        // Each thread builds its own object, runs its own number of frames and sets its own gravity and
        // time scale; a shared static anywhere on that path would show up as a wrong count.
        var results = new (int frames, int updates, int live, Vector3 gravity)[2];
        // Holds both threads until each has built its object and set its gravity, so neither run
        // can finish before the other has written its state.
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            using var host = new TestHost(seed: t);
            var c = host.Build(() => new SceneObject("counter " + t).AddComponent<Counter>());
            Engine.Physics.Gravity = new Vector3(0, -t - 1, 0);
            start.SignalAndWait();
            host.Frames(50 + 25 * t);
            // Read while the host is still alive, since its disposal ends the context. Each thread
            // writes only its own slot, and the joins come before the slots are read.
            results[t] = (Time.FrameCount, c.Updates, EngineLoop.LiveObjectCount, Engine.Physics.Gravity);
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        Assert.Equal((50, 50, 1, new Vector3(0, -1, 0)), results[0]);
        Assert.Equal((75, 75, 1, new Vector3(0, -2, 0)), results[1]);
    }

    [Fact]
    public void RestartDestroysTheRunAndStartsFromNothing()
    {
        using var host = new TestHost();
        var c = host.Build(() => new SceneObject("old").AddComponent<Counter>());
        // These settings are moved off their defaults so that the checks below can tell a real
        // reset from values never touched.
        Time.TimeScale = 0.5f;
        RenderSettings.FogEnabled = false;
        Engine.Physics.IgnoreLayerCollision(3, 4);
        host.Frames(3);

        EngineLoop.Reset();

        Assert.True(c.Destroyed);
        Assert.Equal(0, EngineLoop.LiveObjectCount);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(RenderSettings.FogEnabled);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(3, 4));
        // The host's log still listens after the restart.
        Log.Info("after restart");
        Assert.Contains("after restart", host.LogLines);
    }

    [Fact]
    public void AHostInsideAnotherGivesTheOuterOneItsRunBackWhenDisposed()
    {
        using var outer = new TestHost();
        outer.Frames(4);
        using (var inner = new TestHost())
        {
            inner.Frames(2);
            Assert.Equal(2, Time.FrameCount);
        }
        // The inner run's 2 frames are neither added to the outer count nor left in its place.
        Assert.Equal(4, Time.FrameCount);
    }

    [Fact]
    public void ALogSinkHearsItsOwnRunOnlyAndKeepsListeningAcrossARestart()
    {
        using var host = new TestHost();
        var sink = new ListLogSink();
        Log.AddSink(sink);
        // Added twice on purpose: the expected list holds "mine" only once, so a repeated add must
        // not double the lines.
        Log.AddSink(sink);
        Log.Info("mine");
        var other = new Thread(() =>
        {
            using var elsewhere = new TestHost();
            Log.Info("another run's");
        });
        other.Start();
        other.Join();
        EngineLoop.Reset();
        Log.Info("after restart");
        Log.RemoveSink(sink);
        Log.Info("after removal");
        Assert.Equal(["mine", "after restart"], sink.Lines);
    }

    /// <summary>
    /// Only the identity of this object is compared here; its widths are not used.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize, FontStyle style) => text.Length * fontSize;
    }

    [Fact]
    public void TheHostsTextMeasurerOutlivesARestartButAnotherRunNeverSeesIt()
    {
        using var host = new TestHost();
        var wide = new WideMeasurer();
        Text.Measurer = wide;
        EngineLoop.Reset();
        Assert.Same(wide, Text.Measurer);
        // The nested host must start with the fallback, and disposing it must bring the outer
        // host's measurer back.
        using (new TestHost())
            Assert.Same(FallbackTextMeasurer.Instance, Text.Measurer);
        Assert.Same(wide, Text.Measurer);
    }

    [Fact]
    public void ModuleStateIsMadeOncePerContext()
    {
        using var host = new TestHost();
        // The first request makes the list and later ones return the same object, until a reset
        // replaces it with an empty one.
        var first = EngineContext.Current.State<List<string>>();
        first.Add("kept");
        Assert.Same(first, EngineContext.Current.State<List<string>>());
        EngineLoop.Reset();
        Assert.Empty(EngineContext.Current.State<List<string>>());
    }

    /// <summary>
    /// The condition is tested before the first frame, so 0 runs none, and again after the last, so
    /// 10 within a limit of 10 still succeeds.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 3)]
    [InlineData(0, 10, 0)]
    [InlineData(10, 10, 10)]
    public void RunUntilStopsAtTheFirstFrameTheConditionHolds(int wanted, int maxFrames, int framesRun)
    {
        using var host = new TestHost();
        host.RunUntil(() => Time.FrameCount == wanted, maxFrames);
        Assert.Equal(framesRun, Time.FrameCount);
    }

    [Fact]
    public void RunUntilThatNeverHoldsFailsSayingWhatItWaitedFor()
    {
        using var host = new TestHost();
        var e = Assert.Throws<WaitTimedOutException>(() => host.RunUntil(() => Time.FrameCount > 100, 12));
        Assert.Contains("12 frames", e.Message);
        // The message must quote the condition as it is written in the source, so rewording the
        // lambda above means changing this text too.
        Assert.Contains("Time.FrameCount > 100", e.Message);
        Assert.Equal(12, Time.FrameCount);

        // A description passed by the caller must end the message.
        var worded = Assert.Throws<WaitTimedOutException>(() => host.RunUntil(() => false, 2, "the door never opened"));
        Assert.EndsWith("the door never opened", worded.Message);
    }
}
