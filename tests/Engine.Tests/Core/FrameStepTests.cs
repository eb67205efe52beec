/*
 * Exercises the registry of named frame steps that engine modules and tests hook into a frame, at
 * the fixed-step point or just before the updates. A test creates a TestHost first, which supplies
 * the current context that Steps reads, then registers steps or builds components, runs frames,
 * and compares a shared log or the registered names. The expected sequences pin the order: fixed
 * steps, steps before the updates, updates, late updates.
 */
using Engine.Testing;

namespace Engine.Tests.Core;

public class FrameStepTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it can still be null if a callback comes
        /// earlier; the null-conditional calls then record nothing.
        /// </summary>
        public List<string>? Log;
        protected internal override void OnPhysicsStep() => Log?.Add("component fixed step");
        protected internal override void OnUpdate() => Log?.Add("update");
        protected internal override void OnLateUpdate() => Log?.Add("late update");
    }

    /// <summary>
    /// Looked up again on every access, because each test's host brings its own context; a cached
    /// value would belong to an earlier test.
    /// </summary>
    static FrameSteps Steps => EngineContext.Current.Steps;

    [Fact]
    public void AContextWithNothingRegisteredRunsFrames()
    {
        using var host = new TestHost();
        var log = new List<string>();
        host.Build(() => new SceneObject("r").AddComponent<Recorder>().Log = log);
        host.Frames(3);
        Assert.Equal(3, log.Count(e => e == "update"));
        Assert.Contains("component fixed step", log);
        Assert.Empty(Steps.Names(FramePoint.FixedStep));
        Assert.Empty(Steps.Names(FramePoint.BeforeUpdate));
    }

    [Fact]
    public void ModulesTakeTheirPlacesWhateverOrderTheyAreFirstUsedIn()
    {
        using var host = new TestHost();
        // agents, then a platform callback, then a collider, then an interface: the frame order is the same
        host.Build(() => new SceneObject("agent").AddComponent<NavAgent>());
        MainThread.Post(() => { });
        host.Build(() => new SceneObject("body").AddComponent<BoxCollider>());
        host.Build(() => new SceneObject("ui").AddComponent<Canvas>());
        host.Frame();
        Assert.Equal(["physics simulate"], Steps.Names(FramePoint.FixedStep));
        Assert.Equal(["interface events", "platform callbacks", "agents"], Steps.Names(FramePoint.BeforeUpdate));
    }

    [Fact]
    public void OneFrameRunsFixedStepsThenTheStepsBeforeTheUpdatesThenTheUpdates()
    {
        using var host = new TestHost();
        var log = new List<string>();
        host.Build(() => new SceneObject("r").AddComponent<Recorder>().Log = log);
        // Registered with 20 ahead of 10, so the expected "before A", "before B" can come from the
        // order number and not from registration order.
        Steps.Add(FramePoint.BeforeUpdate, 20, "before B", _ => log.Add("before B"));
        Steps.Add(FramePoint.FixedStep, 0, "fixed", dt => log.Add($"fixed {dt}"));
        Steps.Add(FramePoint.BeforeUpdate, 10, "before A", _ => log.Add("before A"));
        Time.FixedDeltaTime = 0.01f;
        // A frame of 0.02 s holds two fixed steps of 0.01 s, hence the two fixed pairs in the
        // expected log.
        host.FrameSeconds = 0.02f;
        host.Frame();
        Assert.Equal(
            ["component fixed step", "fixed 0.01", "component fixed step", "fixed 0.01", "before A", "before B", "update", "late update"],
            log);
    }

    [Theory]
    [InlineData(15, true)]  // behind the step that adds it: still runs this frame
    [InlineData(5, false)]  // in front of it: first runs next frame, and nothing runs twice
    [InlineData(10, true)]  // same order as the adder: after it
    public void AStepAddedWhileTheFrameRunsTakesItsTurnOnlyIfItsPlaceIsAhead(int order, bool runsThisFrame)
    {
        using var host = new TestHost();
        var log = new List<string>();
        Steps.Add(FramePoint.BeforeUpdate, 0, "first", _ => log.Add("first"));
        Steps.Add(FramePoint.BeforeUpdate, 10, "adder", _ =>
        {
            log.Add("adder");
            // Step names are unique, so adding "late" a second time would throw if the adder ran
            // again.
            if (Steps.Names(FramePoint.BeforeUpdate).Contains("late")) return;
            Steps.Add(FramePoint.BeforeUpdate, order, "late", _ => log.Add("late"));
        });
        Steps.Add(FramePoint.BeforeUpdate, 20, "last", _ => log.Add("last"));
        host.Frame();
        List<string> expected = runsThisFrame ? ["first", "adder", "late", "last"] : ["first", "adder", "last"];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void AStepNameIsRegisteredOnce()
    {
        using var host = new TestHost();
        Steps.Add(FramePoint.FixedStep, 0, "twice", _ => { });
        // The second Add names a different frame point and still throws: a name is unique across
        // points, not within one.
        Assert.Throws<InvalidOperationException>(() => Steps.Add(FramePoint.BeforeUpdate, 0, "twice", _ => { }));
    }
}
