/*
 * Lets a computer road look for the formation its next gate wants. SetCheck(true) starts Check,
 * which takes one formation step, waits the drawn reaction time and runs again until the stage
 * equals the front gate's lowest one. SetCheck(false) hands over to Fast, which steps a difficult
 * opponent down to stage 1.
 */
using Corekit;
using Engine;

namespace Race;

// The road: computer opponents.
public partial class RoadScript
{
    public void SetAI()
    {
        var (lo, hi) = ReactionRange(difficulty);
        reaction = Rand.Range(lo, hi);
    }

    public void SetCheck(bool check)
    {
        this.check = check;
        if (check) Check();
        else Fast();
    }

    public void Check()
    {
        if (!isCOM || !check) return;
        if (obstacleOrder.Count == 0)
        {
            check = false;
            return;
        }
        int target = obstacleOrder[0].LowestStage;
        // The direction turns only at the ends: seeking 3 from stage 2 while heading down goes 2,
        // 1, 2, 3.
        if (currentStage == 4) guessUp = false;
        else if (currentStage == 1) guessUp = true;
        if (currentStage == target)
        {
            obstacleOrder.RemoveAt(0);
            check = false;
            return;
        }
        Up(guessUp);
        Log.Info("2");
        SetAI();
        Invoke(_checkStep!, reaction);
    }

    /// <summary>Held by <paramref name="gate"/>: match that gate now; the gates before it are behind the crowd.</summary>
    public void Recheck(Obstacle gate)
    {
        int at = obstacleOrder.IndexOf(gate);
        // A matched gate has already left the list, so it goes back in front.
        if (at < 0) obstacleOrder.Insert(0, gate);
        else obstacleOrder.RemoveRange(0, at);
        SetCheck(true);
    }

    public void Fast()
    {
        // A pending Fast step ends here once a check has begun.
        if (check || difficulty != Difficulty.difficult) return;
        Up(false);
        Log.Info("1");
        if (currentStage > 1)
        {
            SetAI();
            Invoke(_fastStep!, reaction);
        }
    }
}
