/*
 * Checks that SceneLeaving is raised once, before the old scene is torn down, for an immediate and
 * for a staged load. The old scene holds an active layer with an inactive child; the handler moves
 * the child out, and one shared journal then shows the order of leaving, disable, destroy and
 * build.
 */
using Engine.Testing;

namespace Engine.Tests.Core;

public class SceneLeavingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingComesBeforeTheOldSceneSwitchesOffAndWhatItTakesOutLivesOn(bool staged)
    {
        using var host = new TestHost();
        var journal = new List<string>();
        SceneObject? kept = null;
        host.Register(0, "old", () =>
        {
            var layer = new SceneObject("Layer");
            var r = layer.AddComponent<Recorder>();
            r.Journal = journal;
            r.Id = "layer";
            kept = new SceneObject("Kept", layer.Transform);
            kept.SetActive(false);
        });
        if (staged) SceneManager.RegisterStaged(1, "new", () => Stage(journal));
        else host.Register(1, "new", () => journal.Add("built"));
        host.LoadScene(0);
        host.Frame();
        journal.Clear();

        int leaving = 0;
        SceneManager.SceneLeaving += scene =>
        {
            leaving++;
            journal.Add($"leaving {scene.Name}");
            // Kept starts as a child of the layer, so it is made a root first; left there, it
            // would hang under an object that is about to be destroyed.
            kept!.Transform.SetParent(null, false);
            SceneObject.DontDestroyOnLoad(kept);
        };
        if (staged)
        {
            SceneManager.Load(1);
            // A staged load spreads its steps over several frames; the immediate one below is
            // finished when the call returns.
            host.Frames(6);
        }
        else host.LoadScene(1);

        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1, leaving);
        // Told first, while the old scene is whole; what it took out is neither switched off nor destroyed with it.
        Assert.Equal(["leaving old", "layer.disable", "layer.destroy", "built"],
            journal.Where(l => l is "leaving old" or "layer.disable" or "layer.destroy" or "built").ToList());
        Assert.False(kept!.IsDestroyed);
        Assert.False(kept.ActiveSelf);
    }

    private static IEnumerable<string> Stage(List<string> journal)
    {
        journal.Add("built");
        yield return "only";
    }
}
