/*
 * Runs the popup as a small state machine: while scale is true, s steps through growing (0),
 * settling (1), holding (2) and fading (3). StartText reaches whichever instance registered last
 * in the current engine context, and does nothing when there is none. Restart resets every stage,
 * so a popup can be replaced at any point. Each frame Scale handles the first two stages and
 * SetTimeFadeAway the last two.
 */
using System.Numerics;
using Engine;

namespace Race;

/// <summary>The centre-screen popup: grows past full size, settles, holds, fades; a new one cuts the old off.</summary>
public class SpeedText : Behaviour
{
    public static SpeedText? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public SpeedText? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public static readonly Vector3 Overshoot = new(1.25f);
    public const float GrowRate = 16f;
    public const float SettleRate = 8f;

    public Transform? trScale;
    public Text? text;
    public AlphaGroup? cg;
    public bool scale;
    public int s;
    public float showTime;
    public float fadeOutSpeed;
    public float t;

    protected override void OnStart() => scr = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if this popup still holds it, so destroying an older one does not
        // unregister its successor.
        if (scr == this) scr = null;
    }

    public static void StartText(string text, Color color, float showTime, float fadeOutSpeed) =>
        scr?.Restart(text, color, showTime, fadeOutSpeed);

    /// <summary>Cuts a running popup off at once: it rests invisible, as after its fade.</summary>
    public void Rest()
    {
        if (cg != null) cg.Alpha = 0f;
        // With scale false both halves of OnUpdate return at once, until the next Restart.
        scale = false;
        s = 0;
        t = 0f;
    }

    private void Restart(string value, Color color, float show, float fade)
    {
        if (trScale != null) trScale.LocalScale = Vector3.Zero;
        scale = true;
        s = 0;
        if (cg != null) cg.Alpha = 1f;
        if (text != null)
        {
            text.Value = value;
            text.Color = color;
        }
        showTime = show;
        fadeOutSpeed = fade;
        t = 0f;
    }

    protected override void OnUpdate()
    {
        // Scale goes first, so the frame that finishes settling already counts towards the hold
        // time.
        Scale();
        SetTimeFadeAway();
    }

    private void Scale()
    {
        if (!scale || trScale == null) return;
        float dt = Time.DeltaTime;
        if (s == 0)
        {
            trScale.LocalScale = MathUtil.MoveTowards(trScale.LocalScale, Overshoot, GrowRate * dt);
            // The exact comparison relies on MoveTowards landing on its target instead of stopping
            // just short of it.
            if (trScale.LocalScale == Overshoot) s = 1;
        }
        else if (s == 1)
        {
            trScale.LocalScale = MathUtil.MoveTowards(trScale.LocalScale, Vector3.One, SettleRate * dt);
            if (trScale.LocalScale == Vector3.One) s = 2;
        }
    }

    private void SetTimeFadeAway()
    {
        if (!scale) return;
        float dt = Time.DeltaTime;
        if (s == 2)
        {
            t += dt;
            // With showTime 0.5 and frames of 0.25 s, the second hold frame reaches 0.5 and starts
            // the fade; zero ends the hold on its first frame.
            if (t >= showTime)
            {
                t = 0f;
                s = 3;
            }
        }
        else if (s == 3 && cg != null)
        {
            // fadeOutSpeed is alpha per second: 2 takes the popup from 1 to 0 in half a second.
            cg.Alpha = MathUtil.MoveTowards(cg.Alpha, 0f, fadeOutSpeed * dt);
            if (cg.Alpha == 0f)
            {
                s = 0;
                scale = false;
            }
        }
    }
}
