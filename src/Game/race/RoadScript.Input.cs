/*
 * Turns the player's vertical drag into formation steps and carries out steps for both kinds of
 * road. CheckInput and the computer's choices call Up, which clamps the stage and calls Split only
 * when it changed. Split then swaps the figures of the old stage for those of the new one.
 */
using Corekit;
using Engine;

namespace Race;

// The road: player input and formation steps.
public partial class RoadScript
{
    public void CheckInput()
    {
        if (isCOM) return;
        float y = Input.PointerPosition.Y;
        if (feverMode)
        {
            // Steering is off, but a finger held through the fever's end must start from where it is then.
            if (Input.PointerDown || Input.PointerHeld) yPosition = y;
            return;
        }
        if (Input.PointerDown) yPosition = y;
        if (!Input.PointerHeld) return;
        if (y > yPosition + sensitivityValue)
        {
            Up(false);
            Log.Info("4");
        }
        else if (y < yPosition - sensitivityValue)
        {
            Up(true);
            Log.Info("3");
        }
        else return;
        // The next step is measured from here. With a threshold of 100, a drag from 400 steps at
        // 501 and next beyond 601; smaller moves leave the start alone and so add up.
        yPosition = y;
    }

    public void Up(bool up)
    {
        int old = currentStage;
        currentStage = Math.Clamp(up ? old + 1 : old - 1, Formation.MinStage, Formation.MaxStage);
        // At either end nothing changes, so no sound or haptic plays.
        if (currentStage != old) Split(up);
    }

    public void Split(bool up)
    {
        if (!isCOM) CK.PlayHaptic(HapticPattern.LightImpact);
        if (!isCOM) GameSound.Play(up ? GameSound.Split : GameSound.Fuse);
        int s = currentStage;
        if (!Formation.IsStage(s)) return;
        if (!up)
        {
            // The tree is read at s + 1 below, which would not exist for the highest stage.
            if (s == Formation.MaxStage) return;
            if (!isCOM && Formation.FusePopup(s) is { } text) SpeedText.StartText(text, Color.White, 1f, 6f);
            int first = Formation.FirstEntry(s), n = Formation.FigureCount(s);
            // Each fused figure appears midway between its two children: entry 1 between entries 3
            // and 4.
            for (int e = first; e < first + n; e++) ActivateStickmans(e, true, 2 * e + 1, 2 * e + 2);
            int oldFirst = Formation.FirstEntry(s + 1), oldN = Formation.FigureCount(s + 1);
            for (int e = oldFirst; e < oldFirst + oldN; e++) ActivateStickmans(e, false);
        }
        else
        {
            if (s == Formation.MinStage) return;
            int oldFirst = Formation.FirstEntry(s - 1), oldN = Formation.FigureCount(s - 1);
            for (int e = oldFirst; e < oldFirst + oldN; e++) ActivateStickmans(e, false);
            int first = Formation.FirstEntry(s), n = Formation.FigureCount(s);
            // The parent's position must be read within this call, because CheckFollow later moves
            // hidden figures to currentPos.
            for (int e = first; e < first + n; e++) ActivateStickmans(e, true, Formation.Parent(e));
        }
    }
}
