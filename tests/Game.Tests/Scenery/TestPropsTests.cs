/*
 * Tests three small input and motion scripts: the sweeping hand, the agent that walks to a tap,
 * and the figure posed with number keys. AgentOnAStrip and Figure each build a scene, run one
 * frame so that the scripts have started, and hand the host over for the test to dispose. The hand
 * is moved by direct calls to Step, while the other two get their input through the host.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Scenery;

namespace Game.Tests.Scenery;

public class TestPropsTests
{
    [Fact]
    public void TheHandHeadsDownFirstEasesIntoEachTurnAndNeverStops()
    {
        using var host = new TestHost();
        var hand = host.Build(() =>
        {
            var h = new SceneObject("Hand").AddComponent<movefinger>();
            // X starts away from zero so that the loop can show that only Y changes.
            h.Transform.LocalPosition = new Vector3(36f, 0f, 0f);
            return h;
        });
        Assert.False(hand.HeadingUp);
        var turns = new List<float>();
        float lastY = hand.Transform.LocalPosition.Y;
        bool up = hand.HeadingUp;
        // Collects the largest step, the smallest step just above the lower turn, and the distance
        // covered in the last second.
        float fastest = 0f, nearTurn = float.MaxValue, lastSecond = 0f;
        const int frames = 60 * 20;
        for (int i = 0; i < frames; i++)
        {
            hand.Step(1f / 60f);
            float y = hand.Transform.LocalPosition.Y;
            Assert.Equal(36f, hand.Transform.LocalPosition.X);
            // Judged by the direction held before this step, because up is updated only further
            // down; the step that reaches the turn still counts as the old direction.
            if (!up) Assert.True(y <= lastY + 1e-4f, "moved up while heading down");
            else Assert.True(y >= lastY - 1e-4f, "moved down while heading up");
            float step = MathF.Abs(y - lastY);
            fastest = MathF.Max(fastest, step);
            // Samples the last two units before the bottom, leaving out the turn itself. If no
            // step landed there, nearTurn would stay at its maximum and the easing check would
            // fail.
            if (!up && y < -88f && y > -90f) nearTurn = MathF.Min(nearTurn, step);
            // True for the last 60 of the 1200 steps, which is one second.
            if (i >= frames - 60) lastSecond += step;
            if (hand.HeadingUp != up)
            {
                turns.Add(y);
                up = hand.HeadingUp;
            }
            lastY = y;
        }
        // Turns alternate at the bottom and the top, many times in twenty seconds.
        Assert.True(turns.Count >= 6, $"only {turns.Count} turns");
        // The hand heads down first, so even entries are bottom turns at -90 and odd ones top
        // turns at 40.
        for (int t = 0; t < turns.Count; t++) Assert.Equal(t % 2 == 0 ? -90f : 40f, turns[t], 3);
        Assert.True(fastest > 5f * nearTurn, $"no easing: fastest step {fastest}, near the turn {nearTurn}");
        Assert.True(lastSecond > 10f, "the hand came to rest");
    }

    private static (TestHost Host, NavAgent Agent) AgentOnAStrip()
    {
        var host = new TestHost();
        var agent = host.Build(() =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 10f, -10f);
            cam.Transform.LookAt(Vector3.Zero);
            var ground = new SceneObject("Strip");
            // A box one unit high centred at -0.5 has its top at height 0, the height at which the
            // taps are aimed.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 12f);
            var r = ground.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(12f, 1f, 12f));
            var surface = ground.AddComponent<NavSurface>();
            // The mesh is built after the collider and renderer are in place and before the agent
            // is created.
            surface.BuildNavMesh();
            var walker = new SceneObject("Walker");
            var a = walker.AddComponent<NavAgent>();
            walker.AddComponent<testAgent>();
            return a;
        });
        host.Frame();
        return (host, agent);
    }

    [Fact]
    public void ATapOnTheStripSendsTheAgentThereAndATapOnEmptySkyDoesNot()
    {
        var (host, agent) = AgentOnAStrip();
        using var _ = host;
        var cam = Camera.Main!;
        var spot = cam.WorldToScreenPoint(new Vector3(3f, 0f, 2f));
        host.Tap(new Vector2(spot.X, spot.Y));
        Assert.Equal(3f, agent.Destination.X, 1);
        Assert.Equal(2f, agent.Destination.Z, 1);
        var before = agent.Destination;
        // The top of the screen looks over the strip into empty sky.
        host.Tap(new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight - 2f));
        Assert.Equal(before, agent.Destination);
        host.Seconds(3f);
        // Ignores height and compares X and Z only, since the target is a place on the ground.
        Assert.True(Vector2.Distance(new(agent.Transform.Position.X, agent.Transform.Position.Z), new(3f, 2f)) < 0.5f, "the agent never got there");
    }

    private static (TestHost Host, Animator Animator, StickFigureRig Rig) Figure()
    {
        var host = new TestHost();
        var rig = host.Build(() =>
        {
            var figure = new SceneObject("Figure");
            var r = StickFigureRig.Build(figure, new Material("Body", Color.White));
            r.SceneObject.AddComponent<AnimationList>();
            return r;
        });
        host.Frame();
        return (host, rig.Animator!, rig);
    }

    [Theory]
    [InlineData(Key.D1, "Idle")]
    [InlineData(Key.D2, "Run")]
    [InlineData(Key.D3, "Die")]
    public void NumberKeysPlayTheirStates(Key key, string state)
    {
        var (host, animator, _) = Figure();
        using var _h = host;
        // Dance is none of the three expected states, so only the key press can bring about the
        // right one.
        animator.Play("Dance");
        host.Key(key);
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Theory]
    [InlineData(Key.D4)]
    [InlineData(Key.D0)]
    [InlineData(Key.Space)]
    public void OtherKeysChangeNothing(Key key)
    {
        var (host, animator, _) = Figure();
        using var _h = host;
        animator.Play("Dance");
        // The name alone would miss a key that restarts Dance; the count of changes reveals it.
        int changes = animator.StateChanges;
        host.Key(key);
        Assert.Equal("Dance", animator.CurrentStateName);
        Assert.Equal(changes, animator.StateChanges);
    }

    [Fact]
    public void DieLaysTheFigureFlatOnTheGroundAndKeepsItThere()
    {
        var (host, animator, rig) = Figure();
        using var _h = host;
        var head = rig.GetJoint(FigureJoint.Head)!;
        // Confirms that the figure is standing first, or the low head after the key press would
        // prove nothing.
        Assert.True(head.Position.Y > 0.7f);
        host.Key(Key.D3);
        host.Seconds(1f);
        Assert.InRange(head.Position.Y, 0f, 0.3f);
        var lying = head.Position;
        // Waits well past the fall, so a Die state that looped or went back to another one would
        // lift the head again.
        host.Seconds(5f);
        Assert.True(Vector3.Distance(lying, head.Position) < 0.02f, "the fallen figure got up again");
        Assert.Equal("Die", animator.CurrentStateName);
    }
}
