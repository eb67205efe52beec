/*
 * Ends the race for this road: clearing AI makes Runs false, so steering and following stop while
 * the figures dance.
 */
using Corekit;
using Engine;

namespace Race;

// The road: finish.
public partial class RoadScript
{
    public void Ende()
    {
        if (!isCOM) CK.End(true, 1f);
        if (!isCOM) GameSound.Play(GameSound.Finish);
        AI = false;
        stop = true;
        if (roadFollower != null) roadFollower.Follow = false;
        foreach (var entry in stickmans) entry.stickman?.Dance();
        SetFever(false);
    }
}
