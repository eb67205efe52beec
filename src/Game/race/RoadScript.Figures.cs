/*
 * Shows and hides the figures of the formation tree for Split. The three ActivateStickmans
 * overloads differ in where a shown figure starts: where it already is, at one other figure, or
 * midway between two. All go through ShowOrHide, which returns null when there is nothing to
 * switch.
 */
using Corekit;
using Engine;

namespace Race;

// The road: showing and hiding figures.
public partial class RoadScript
{
    public void ActivateStickmans(int index, bool activate)
    {
        var fig = ShowOrHide(index, activate);
        fig?.SetAgentEnabled(activate);
    }

    /// <summary>
    /// Only index is range-checked; pos must be a valid entry whenever a figure is being shown.
    /// </summary>
    public void ActivateStickmans(int index, bool activate, int pos)
    {
        var fig = ShowOrHide(index, activate);
        if (fig == null) return;
        if (activate && stickmans[pos].stickman is { } from)
        {
            var at = from.Transform.Position;
            fig.Transform.Position = at;
            fig.PlaceAgent(at);
            fig.SetAgentEnabled(true);
        }
        fig.SetAgentEnabled(activate);
    }

    public void ActivateStickmans(int index, bool activate, int pos, int pos2)
    {
        var fig = ShowOrHide(index, activate);
        if (fig == null) return;
        if (activate && stickmans[pos].stickman is { } p1 && stickmans[pos2].stickman is { } p2)
        {
            var a1 = p1.Transform.Position;
            // Midpoint of the two figures: x = -1 and x = 3 give x = 1.
            var at = a1 + (p2.Transform.Position - a1) * 0.5f;
            fig.Transform.Position = at;
            fig.PlaceAgent(at);
        }
        fig.SetAgentEnabled(activate);
    }

    private StickmanScript? ShowOrHide(int index, bool activate)
    {
        // The cast turns a negative index into a huge one, so one comparison covers both ends.
        if ((uint)index >= (uint)stickmans.Count) return null;
        var entry = stickmans[index];
        var fig = entry.stickman;
        if (fig == null) return null;
        // The parents are switched, and IsShown sees it through ActiveInHierarchy.
        fig.Transform.Parent?.SceneObject.SetActive(activate);
        entry.cube?.Transform.Parent?.SceneObject.SetActive(activate);
        fig.AnimationRun(activate);
        return fig;
    }

    private bool IsShown(int entry) => stickmans[entry].stickman is { } s && s.SceneObject.ActiveInHierarchy;
}
