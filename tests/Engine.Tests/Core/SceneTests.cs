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
        var keptChild = new SceneObject("KeptChild", keep.Transform);
        var lost = new SceneObject("Lost");
        SceneObject.DontDestroyOnLoad(keep);
        SceneManager.Load(1);
        host.Frame();
        Assert.False(keep.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(lost.IsDestroyed);
        Assert.Equal(["InSecond", "AlsoInSecond"], RootNames());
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
        var a = template.Instantiate(new(0, 0, 25), MathUtil.Euler(0, 90, 0), parent.Transform);
        var b = template.Instantiate(new(5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Equal(parent.Transform, a.Transform.Parent);
        AssertNear(new(0, 0, 25), a.Transform.Position);
        AssertNear(new(0, 0, 24), a.Transform.GetChild(0).Position); // +90° about y turns local +x into world -z
        Assert.Equal(["gate.create", "gate.enable", "gate.create", "gate.enable"], journal);
    }

    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tol = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
