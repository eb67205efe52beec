/*
 * Pins down when the engine calls a component's hooks, and that faults and long frames do not
 * upset this. Each test makes a TestHost, adds Recorder components that write each hook to a
 * journal, advances with Frame and compares the entries. Components made inside host.Build get
 * their fields before OnCreate runs. Those added directly to an active object run OnCreate and
 * OnEnable at once, before a journal is set, so these two entries are missing from their tests.
 */
using Engine.Testing;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The disabled and inactive rows end at a.disable, as a component has to be active and enabled
    /// to start or be stepped. The destroyed row still gets its full frame, because removal waits
    /// for the end of it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        // scenario, actions before the frame, journal after one frame
        { "fresh object", [], ["a.create", "a.enable", "a.start", "a.physics", "a.update", "a.late"] },
        { "disabled before first frame", ["disable"], ["a.create", "a.enable", "a.disable"] },
        { "object inactive from the start", ["deactivate"], ["a.create", "a.enable", "a.disable"] },
        { "destroyed before first frame", ["destroy"], ["a.create", "a.enable", "a.start", "a.physics", "a.update", "a.late", "a.disable", "a.destroy"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OneFrameCallsHooksInOrder(string scenario, string[] actions, string[] expected)
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var r = host.Build(() =>
        {
            var c = new SceneObject("A").AddComponent<Recorder>();
            c.Journal = journal;
            c.Id = "a";
            return c;
        });
        var obj = r.SceneObject;
        // These act after Build has returned, when create and enable have already run, which is
        // why every row begins with those two.
        foreach (var a in actions)
        {
            if (a == "disable") r.Enabled = false;
            if (a == "deactivate") obj.SetActive(false);
            if (a == "destroy") SceneObject.Destroy(obj);
        }
        host.Frame();
        Assert.True(expected.SequenceEqual(journal), $"{scenario}: {string.Join(", ", journal)}");
    }

    [Fact]
    public void BuilderFieldsAreVisibleInOnCreate()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Build(() =>
        {
            var r = new SceneObject("A").AddComponent<Recorder>();
            r.Journal = journal;
            r.Id = "built";
            return r;
        });
        // The entry carries the Id "built", so OnCreate must have run after the callback set the
        // fields. No frame has run, hence no start.
        Assert.Equal(["built.create", "built.enable"], journal);
    }

    [Fact]
    public void ParentActivationReachesChildrenAndStartRunsOnce()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        parent.SetActive(false);
        // The parent is already inactive, so not even OnCreate runs here, and setting the journal
        // after Build still catches every hook.
        var r = host.Build(() => child.AddComponent<Recorder>());
        r.Journal = journal;
        r.Id = "c";
        host.Frame();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.Frame();
        parent.SetActive(false);
        host.Frame();
        parent.SetActive(true);
        host.Frame();
        // The first activation gives create, enable, start and one frame of steps. Switching off
        // gives only disable, and the second activation enables and steps again without another
        // create or start.
        Assert.Equal(
            ["c.create", "c.enable", "c.start", "c.physics", "c.update", "c.late", "c.disable",
             "c.enable", "c.physics", "c.update", "c.late"],
            journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdate()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var spawner = new SceneObject("S").AddComponent<Recorder>();
        spawner.Id = "s";
        spawner.Journal = new List<string>();
        spawner.OnUpdateDo = self =>
        {
            // By the spawner's second update the added component has journaled its start and
            // physics step, so only one is ever added.
            if (journal.Count > 0) return;
            var added = self.SceneObject.AddComponent<Recorder>();
            added.Id = "n";
            added.Journal = journal;
        };
        host.Frame();
        Assert.Empty(journal); // created during OnUpdate: its OnCreate ran before its fields were set
        host.Frame();
        Assert.Equal(["n.start", "n.physics", "n.update", "n.late"], journal);
    }

    [Fact]
    public void DestroyWaitsForEndOfFrameAndTakesChildren()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        var pr = parent.AddComponent<Recorder>();
        var cr = child.AddComponent<Recorder>();
        pr.Id = "p"; cr.Id = "c";
        pr.Journal = cr.Journal = journal;
        host.Frame();
        journal.Clear();

        // Asked for in the middle of the frame, yet both objects still get their late hook before
        // their destroy hook runs.
        pr.OnUpdateDo = self => SceneObject.Destroy(self.SceneObject);
        host.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.late", journal);
        Assert.Contains("c.destroy", journal);
        Assert.True(journal.IndexOf("p.late") < journal.IndexOf("p.destroy"));
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Equal(0, EngineLoop.LiveObjectCount);

        journal.Clear();
        // One more frame shows that destroyed components get no further calls.
        host.Frame();
        Assert.Empty(journal);
    }

    [Fact]
    public void FaultInOneComponentIsLoggedAndOthersRun()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var bad = new SceneObject("Bad").AddComponent<Recorder>();
        bad.Journal = new List<string>();
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("Good").AddComponent<Recorder>();
        // No Id is set, so the entries carry the Recorder's default, "r". The faulty component
        // writes to a list of its own and cannot add to the count.
        good.Journal = journal;
        host.Frames(2);
        Assert.Equal(2, journal.Count(j => j == "r.update"));
        Assert.Contains(host.LogSink.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AFaultRepeatedEveryFrameIsToldOnceUntilItChanges()
    {
        using var host = new TestHost();
        var bad = new SceneObject("Bad").AddComponent<Recorder>();
        bad.Journal = new List<string>();
        string message = "boom";
        // The lambda reads the variable at each throw, so assigning a new message below changes
        // the fault without touching the component. Thirty equal faults count as one error, and
        // the changed text makes it two.
        bad.OnUpdateDo = _ => throw new InvalidOperationException(message);
        host.Frames(30);
        Assert.Equal(1, host.LogSink.ErrorCount);
        message = "other";
        host.Frames(30);
        Assert.Equal(2, host.LogSink.ErrorCount);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("other", StringComparison.Ordinal));
    }

    [Fact]
    public void FaultWithAMultiLineMessageLogsOneLine()
    {
        using var host = new TestHost();
        var bad = new SceneObject("Bad").AddComponent<Recorder>();
        bad.Journal = new List<string>();
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom\nsecond\r\nthird");
        host.Frame();
        var line = Assert.Single(host.LogSink.Lines);
        // Both the bare line feed and the carriage return with line feed turn into a single space.
        Assert.Contains("boom second third", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
    }

    [Fact]
    public void PhysicsStepsCatchUpButStayBounded()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var r = new SceneObject("A").AddComponent<Recorder>();
        r.Journal = journal;
        // Long enough for two physics steps, so a slow frame makes up the time with several steps.
        host.FrameSeconds = 1f / 30f;
        host.Frame();
        Assert.Equal(2, journal.Count(j => j == "r.physics"));

        journal.Clear();
        host.FrameSeconds = 10f; // a stall
        host.Frame();
        // Ten seconds owe far more steps than one frame may run, so the count must stop at the
        // limit.
        Assert.InRange(journal.Count(j => j == "r.physics"), 1, Time.MaxPhysicsStepsPerFrame);

        journal.Clear();
        // With time standing still updates go on but physics does not, which also shows that the
        // stall left no steps to be made up later.
        Time.TimeScale = 0f;
        host.FrameSeconds = 1f / 60f;
        host.Frames(3);
        Assert.DoesNotContain("r.physics", journal);
        Assert.Equal(3, journal.Count(j => j == "r.update"));
    }
}
