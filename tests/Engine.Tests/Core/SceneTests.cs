/*
 * Exercises scene changes from request to waking: asynchronous, deferred, immediate and staged
 * loads, survivors, unknown scenes and the cover held during a staged load, and also templates.
 * The loading tests register builders under build indices on a TestHost and then step frames by
 * hand, because Load and LoadAsync do their work as frames run, while host.LoadScene is done on
 * return. Where order matters, Recorder components and the stage builders write to one journal,
 * which is compared as a whole once the per-frame lines are filtered out.
 */
using Engine.Testing;

namespace Engine.Tests.Core;

public class SceneTests
{
    private static void Register(TestHost host)
    {
        host.Register(0, "first", () => new SceneObject("InFirst"));
        host.Register(1, "second", () =>
        {
            new SceneObject("InSecond");
            new SceneObject("AlsoInSecond");
        });
    }

    private static List<string> RootNames()
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        return roots.Select(r => r.Name).ToList();
    }

    [Fact]
    public void AsyncLoadHoldsAtNineTenthsUntilAllowed()
    {
        using var host = new TestHost();
        Register(host);
        host.LoadScene(0);
        var op = SceneManager.LoadAsync(1)!;
        op.AllowActivation = false;
        // nothing to read ahead: ready for activation after one frame
        host.Frame();
        Assert.Equal(0.9f, op.Progress, 4);
        // Thirty more frames must change nothing: 0.9 is a hold, not a slow climb, and the first
        // scene keeps its roots for as long as activation is refused.
        host.Frames(30);
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Equal(["InFirst"], RootNames());

        op.AllowActivation = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(["InSecond", "AlsoInSecond"], RootNames());
    }

    [Fact]
    public void SurvivorsSurviveAndOthersGo()
    {
        using var host = new TestHost();
        Register(host);
        host.LoadScene(0);
        var keep = new SceneObject("Keep");
        // Not marked to survive itself; it lives on because its parent does.
        var keptChild = new SceneObject("KeptChild", keep.Transform);
        var lost = new SceneObject("Lost");
        SceneObject.DontDestroyOnLoad(keep);
        SceneManager.Load(1);
        host.Frame();
        Assert.False(keep.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(lost.IsDestroyed);
        Assert.Equal(["InSecond", "AlsoInSecond"], RootNames());
        // The four are Keep, KeptChild, InSecond and AlsoInSecond. InFirst and Lost went with the
        // old scene, so a leaked object would show here even if it were no longer a root.
        Assert.Equal(4, EngineLoop.LiveObjectCount);
    }

    [Fact]
    public void LoadOfUnknownSceneIsLoggedAndKeepsTheCurrentOne()
    {
        using var host = new TestHost();
        Register(host);
        host.LoadScene(0);
        SceneManager.Load(7);
        Assert.Null(SceneManager.LoadAsync(9));
        host.Frame();
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        // One error comes from Load(7) and one from LoadAsync(9), which also returns null instead
        // of an operation.
        Assert.Equal(2, host.LogSink.ErrorCount);
    }

    [Fact]
    public void TemplatesBuildFreshTreesAtAPose()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var template = new Template("Gate", root =>
        {
            new SceneObject("Post", root.Transform).Transform.LocalPosition = new(1, 0, 0);
            var r = root.AddComponent<Recorder>();
            r.Journal = journal;
            r.Id = "gate";
        });
        var parent = new SceneObject("Holder");
        parent.Transform.Position = new(0, 0, 10);
        // The pose is given in world space. The holder sits at z = 10, so the instance ends at
        // world z = 25 with a local z of 15, not at 35.
        var a = template.Instantiate(new(0, 0, 25), MathUtil.Euler(0, 90, 0), parent.Transform);
        var b = template.Instantiate(new(5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Equal(parent.Transform, a.Transform.Parent);
        AssertNear(new(0, 0, 25), a.Transform.Position);
        AssertNear(new(0, 0, 24), a.Transform.GetChild(0).Position); // +90° about y turns local +x into world -z
        // The builder sets Journal and Id after AddComponent, yet even the create lines carry
        // "gate". Components therefore wake after the whole tree has been built, once for each
        // instance.
        Assert.Equal(["gate.create", "gate.enable", "gate.create", "gate.enable"], journal);
    }

    /// <summary>
    /// Each yield ends a stage. The body runs no further until the loader asks for the next stage,
    /// so "built a" and "built b" mark the moments at which the stages ran, and both recorders
    /// exist before either wakes.
    /// </summary>
    private static IEnumerable<string> TwoStages(List<string> journal)
    {
        Recorded("a", journal);
        journal.Add("built a");
        yield return "a";
        Recorded("b", journal);
        journal.Add("built b");
        yield return "b";
    }

    private static void Recorded(string id, List<string> journal)
    {
        // Journal and Id are set after the component is added. That works inside a scene builder
        // because waking waits until building is over; otherwise the create and enable lines would
        // go to the recorder's own default list.
        var r = new SceneObject(id).AddComponent<Recorder>();
        r.Journal = journal;
        r.Id = id;
    }

    /// <summary>
    /// Drops the lines whose number depends on how many frames ran, so that the rest can be
    /// compared exactly. Start lines stay, because a component starts once.
    /// </summary>
    private static List<string> WithoutSteps(List<string> journal) =>
        journal.Where(l => !l.EndsWith(".update", StringComparison.Ordinal) && !l.EndsWith(".late", StringComparison.Ordinal)
            && !l.EndsWith(".physics", StringComparison.Ordinal)).ToList();

    [Fact]
    public void StagedLoadSwitchesTheOldSceneOffDestroysItInPartsThenBuildsAStageAFrameAndWakesWhole()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Register(0, "old", () =>
        {
            Recorded("old", journal);
            new SceneObject("Spawner").AddComponent<SpawnsWhenLeaving>();
            // Makes 2001 roots with the recorder and the spawner. The object the spawner makes on
            // disable brings that to the 2002 expected below, chosen so that destruction takes
            // more than one frame but no more than two.
            for (int i = 0; i < 1999; i++) new SceneObject("Filler");
        });
        SceneManager.RegisterStaged(1, "staged", () => TwoStages(journal));
        host.LoadScene(0);
        host.Frame();
        int loads = 0;
        SceneManager.SceneLoaded += _ => loads++;
        journal.Clear();

        // The recorder's object is built first, so it is root 0.
        var old = SceneManager.ActiveScene.Roots[0].GetComponent<Recorder>()!;
        // At 60 frames a second this falls due in the second frame, when the old scene is switched
        // off but not yet fully destroyed. If it fired, "old call" would survive the filter and
        // break the comparison of the journal.
        EngineContext.Current.Scheduler.AddCall(old, () => journal.Add("old call"), 0.02f, realtime: false);
        SceneManager.Load(1);
        var seen = new List<(bool building, int active, int roots)>();
        // Frame 1 switches the old scene off, frames 2 and 3 destroy it, frames 4 and 5 build one
        // stage each, frame 6 wakes the new scene and frame 7 lets its components start.
        for (int i = 0; i < 7; i++)
        {
            host.Frame();
            seen.Add((SceneManager.IsBuilding, SceneManager.ActiveScene.BuildIndex, SceneManager.ActiveScene.RootCount));
        }
        // Off at once, gone in two parts; the old scene answers until the new one is awake, and nothing of the
        // new one is born before then.
        Assert.Equal([(true, 0, 2002), (true, 0, 2002 - Scenes.DestroyPerFrame), (true, 0, 0), (true, 0, 0), (true, 0, 0),
            (false, 1, 2), (false, 1, 2)], seen);
        // Switched off, the old scene runs nothing more: no step, no delayed call.
        Assert.Equal(["old.disable", "old.destroy", "built a", "built b",
            "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start"], WithoutSteps(journal));
        // Looks from old.disable onward, since the old scene may still have stepped earlier in the
        // frame that switched it off.
        Assert.DoesNotContain(journal.SkipWhile(l => l != "old.disable"), l => l is "old.update" or "old.physics" or "old.late");
        // Two stages still make one load, so the event is raised once.
        Assert.Equal(1, loads);

        // An immediate load builds every stage at once.
        journal.Clear();
        host.LoadScene(1);
        Assert.False(SceneManager.IsBuilding);
        // Scene 1 replaces itself here. An immediate load takes the roots last to first and
        // disables and destroys each in turn, unlike the staged load, which switches the whole
        // scene off before it destroys anything. No start lines appear, as no frame has run since.
        Assert.Equal(["b.disable", "b.destroy", "a.disable", "a.destroy", "built a", "built b",
            "a.create", "a.enable", "b.create", "b.enable"], WithoutSteps(journal));
    }

    [Fact]
    public void WithATimeBudgetAStagedLoadTakesAsFewFramesAsFitInIt()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Register(0, "old", () => Recorded("old", journal));
        SceneManager.RegisterStaged(1, "staged", () => TwoStages(journal));
        host.LoadScene(0);
        host.Frame();
        journal.Clear();

        // Far more time than the steps need, so the loader goes on from one step to the next
        // within a single frame instead of waiting for another.
        SceneManager.StagedLoadBudget = TimeSpan.FromSeconds(30);
        SceneManager.Load(1);
        host.Frame();
        Assert.False(SceneManager.IsBuilding);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        // the same order as a step a frame, all at the end of one frame
        Assert.Equal(["old.disable", "old.destroy", "built a", "built b", "a.create", "a.enable", "b.create", "b.enable"],
            WithoutSteps(journal));
    }

    /// <summary>Makes an object as it goes: that object belongs to the scene going away, not to the next one.</summary>
    private sealed class SpawnsWhenLeaving : Behaviour
    {
        protected internal override void OnDisable() => new SceneObject("Made on disable");
        protected internal override void OnDestroy() => new SceneObject("Made on destroy");
    }

    private sealed class CoverOnDisable : Behaviour
    {
        /// <summary>
        /// Set by the scene builder once the component exists, and read when the scene is switched
        /// off.
        /// </summary>
        public Color Cover;
        protected internal override void OnDisable() => SceneManager.HoldCover(Cover);
    }

    [Fact]
    public void ACoverHeldByALeavingComponentStaysOnTopUntilTheStagedSceneIsAwake()
    {
        using var host = new TestHost();
        var cover = new Color(0.2f, 0.3f, 0.4f, 0.5f);
        host.Register(0, "covered", () => new SceneObject("Leaving").AddComponent<CoverOnDisable>().Cover = cover);
        SceneManager.RegisterStaged(1, "staged", () => TwoStages(new List<string>()));
        host.LoadScene(0);
        host.Frame();

        // Outside a load nobody leaves: nothing is held.
        SceneManager.HoldCover(cover);
        Assert.False(SceneManager.CoverShowing);

        var op = SceneManager.LoadAsync(1)!;
        var centre = new System.Numerics.Vector2(360f, 640f);
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        int covered = 0;
        host.RunUntil(() =>
        {
            // Both conditions are needed: IsBuilding is also false before the load has begun, when
            // the old scene is still active.
            if (!SceneManager.IsBuilding && SceneManager.ActiveScene.BuildIndex == 1) return true;
            if (SceneManager.IsBuilding)
            {
                covered++;
                Assert.True(SceneManager.CoverShowing);
                Assert.False(op.IsDone);
                Canvas.GetDrawOrder(canvases);
                // The last canvas in draw order is drawn on top, so that is where the cover must
                // be.
                canvases[^1].CollectGraphics(graphics);
                // The cover was asked for with alpha 0.5 but is drawn with alpha 1, so nothing of
                // the change shows through.
                Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), graphics[0].FinalColor);
                Assert.Equal(new Rect(0f, 0f, 720f, 1280f), graphics[0].ScreenRect);
                // The cover also takes the pointer, so input can't reach what lies beneath it
                // during the load.
                Assert.True(EventSystem.IsPointerOverUI(centre));
            }
            return false;
        }, 20);
        // One frame to switch off, one to destroy the single old object and two for the stages;
        // the next frame wakes the new scene and drops the cover.
        Assert.Equal(4, covered);
        Assert.True(op.IsDone);
        Assert.False(SceneManager.CoverShowing);
        Assert.False(EventSystem.IsPointerOverUI(centre));
    }

    /// <summary>
    /// Compares by distance, strictly below the tolerance. A NaN in either vector makes the
    /// comparison false, so it fails the assertion instead of slipping through.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tol = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
