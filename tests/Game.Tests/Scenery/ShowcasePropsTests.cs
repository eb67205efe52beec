/*
 * Drives the showcase scene as a tester would, with key presses and taps. The view is first fixed
 * on the strip, because the tap point is computed from where the camera stands; then the agent is
 * sent walking and the preview figure is posed.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Game.Scenes;
using Scenery;

namespace Game.Tests.Scenery;

public class ShowcasePropsTests
{
    /// <summary>
    /// Searches root objects only and takes the first with that name; with no match, First throws.
    /// </summary>
    private static T Find<T>(string name) where T : Component
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        return roots.First(r => r.Name == name).GetComponentInChildren<T>()!;
    }

    [Fact]
    public void ATesterTapsTheStripToWalkTheAgentAndPlaysPosesOnTheNumberKeys()
    {
        using var host = new TestHost(width: 450, height: 800);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Showcase);
        host.Frame();
        // Hold the view over the stepped strip.
        host.Key(Key.F3);
        host.Seconds(3f);
        var tour = Find<ShowcaseTour>("Main Camera");
        Assert.Equal(2, tour.View);

        var agent = Find<NavAgent>("Test Agent");
        var spot = new Vector3(1f, 1.5f, ShowcaseProps.WalkerStart.Z + 0.5f);
        var screen = Camera.Main!.WorldToScreenPoint(spot);
        host.Tap(new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(agent.Destination, spot) < 0.3f, $"destination {agent.Destination}");
        var before = agent.Destination;
        // A tap close to the screen's edge must leave the destination as it was.
        host.Tap(new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight - 3f));
        Assert.Equal(before, agent.Destination);
        host.RunUntil(() => Vector3.Distance(agent.Transform.Position, spot) < 0.6f, 60 * 10, "the agent never got there");

        var poser = Find<Animator>("Pose Preview");
        // Idle comes last, after Run, so a figure already idle at the start can't pass without its
        // key working.
        foreach (var (key, state) in new[] { (Key.D3, "Die"), (Key.D2, "Run"), (Key.D1, "Idle") })
        {
            host.Key(key);
            Assert.Equal(state, poser.CurrentStateName);
        }
        // The number keys no longer move the camera away from the figure.
        Assert.Equal(2, tour.View);
    }
}
