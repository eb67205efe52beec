using Engine.Testing;

namespace Engine.Tests.Core;

public class FrameProfileTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Steps;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    private static long Calls(string name) =>
        FrameProfile.Entries.FirstOrDefault(e => e.Name == name)?.Calls ?? 0;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProfilingTimesEveryPhaseWithoutChangingTheFrame(bool profiled)
    {
        using var host = new TestHost();
        // the profile belongs to the test's own context: nothing to switch back afterwards
        FrameProfile.Enabled = profiled;
        var c = new SceneObject("C").AddComponent<Counter>();
        c.SceneObject.AddComponent<BoxCollider>(); // a collider brings the physics world's own step
        host.Frames(6);
        Assert.Equal(6, c.Updates);
        Assert.True(c.Steps > 0);
        if (!profiled)
        {
            Assert.Empty(FrameProfile.Entries);
            return;
        }
        foreach (var phase in new[] { "pre-update", "updates", "tasks", "delayed calls", "late updates", "destroys and scene load" })
            Assert.Equal(6, Calls("phase " + phase));
        Assert.Equal(c.Steps, Calls("phase physics simulate"));
        Assert.Equal(c.Steps, Calls("phase physics components"));
        // Once at the top, once per physics step, once before the updates.
        Assert.Equal(6 * 2 + c.Steps, Calls("phase starts"));
    }
}
