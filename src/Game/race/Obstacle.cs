using Corekit;
using Engine;

namespace Race;

/// <summary>
/// A gate on one road: holds a crowd at its entry line while the formation is one it does not accept,
/// and counts a pass in its lowest accepted formation, never held, as perfect.
/// </summary>
public class Obstacle : Behaviour
{
    public const string FigureTag = "Stickman";
    public const float MarkerHeight = 5f;

    /// <summary>The marker's parts, named once for the template that builds it and the gate that switches them.</summary>
    public const string MarkTick = "Tick", MarkCross = "Cross", MarkFever = "Flame";

    public bool one;
    public bool two;
    public bool three;
    public bool four;
    public RoadScript? roadScript;
    public Collider? collider;
    /// <summary>The figures inside the gate's volume.</summary>
    public List<Collider> trigger => _trigger ??= new(16);
    /// <summary>Scratch copy of <see cref="trigger"/> for the clean-up pass.</summary>
    public Collider[] temp
    {
        get => _temp ??= new Collider[16];
        set => _temp = value;
    }
    [KeptEmpty] private List<Collider>? _trigger;
    [KeptEmpty] private Collider[]? _temp;
    public bool onTrigger;
    public bool enterPos;
    public bool perfectIn;
    public SceneObject? tempHacken;

    // Entered in fever: the pass is decided, whatever the crowd does inside once the fever is gone.
    private bool _feverPass;
    private SceneObject? _markTick, _markCross, _markFever;

    /// <summary>Whether the gate lets this formation stage through.</summary>
    public bool Accepts(int stage) => stage switch
    {
        1 => one,
        2 => two,
        3 => three,
        4 => four,
        _ => false,
    };

    /// <summary>The lowest stage the gate accepts, 0 when it accepts none.</summary>
    public int LowestStage => one ? 1 : two ? 2 : three ? 3 : four ? 4 : 0;

    protected override void OnCreate() => collider = GetComponent<Collider>();

    protected override void OnStart()
    {
        if (roadScript == null || roadScript.isCOM) return;
        var prefab = Game.GameScript.scr?.HakenKreuz;
        if (prefab == null) return;
        tempHacken = prefab.Instantiate(Transform.Position + System.Numerics.Vector3.UnitY * MarkerHeight,
            System.Numerics.Quaternion.Identity);
        var t = tempHacken.Transform;
        _markTick = t.Find(MarkTick)?.SceneObject;
        _markCross = t.Find(MarkCross)?.SceneObject;
        _markFever = t.Find(MarkFever)?.SceneObject;
        if (_markTick == null || _markCross == null || _markFever == null)
            Log.Warning($"{Name}: the marker '{prefab.Name}' lacks one of its parts {MarkTick}, {MarkCross}, {MarkFever}; it shows nothing");
    }

    protected override void OnUpdate()
    {
        if (onTrigger) CheckMove();
        if (CK.isGame) CheckHacken();
    }

    protected override void OnPhysicsStep()
    {
        if (!onTrigger) return;
        int n = trigger.Count;
        if (temp.Length < n) temp = new Collider[Math.Max(n, 16)];
        trigger.CopyTo(temp);
        for (int i = 0; i < n; i++)
        {
            var c = temp[i];
            // Hidden figures send no leave event; formation changes inside the gate are cleaned up here.
            if (c == null || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) trigger.Remove(c!);
        }
        // A formation change at the gate's far side can hide the last figures inside and show the new ones
        // already past it: nobody is left to send the leave, so the pass ends here.
        if (trigger.Count == 0 && CrowdIsPast()) PassOver();
    }

    /// <summary>Every shown figure of the road is wholly beyond the far side of the gate's volume.</summary>
    private bool CrowdIsPast()
    {
        if (roadScript == null || collider == null) return false;
        float far = collider.Bounds.Max.Z;
        bool any = false;
        foreach (var entry in roadScript.stickmans)
        {
            if (entry.stickman is not { } fig || !fig.SceneObject.ActiveInHierarchy) continue;
            float back = fig.GetComponent<Collider>() is { } body ? body.Bounds.Min.Z : fig.Transform.Position.Z;
            if (back <= far) return false;
            any = true;
        }
        return any;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (roadScript == null || !other.CompareTag(FigureTag)) return;
        if (roadScript.feverMode || _feverPass)
        {
            // With the per-frame work off, figures counted now could never be dropped when they are hidden.
            _feverPass = true;
            Enabled = false;
            return;
        }
        if (!enterPos)
        {
            enterPos = true;
            var p = other.Transform.Position;
            p.Z += 0.1f;
            p.X = roadScript.Transform.Position.X;
            roadScript.enterPosition = p;
            roadScript.enterPercent = roadScript.roadFollower?.Percent ?? 0;
        }
        if (!onTrigger)
        {
            onTrigger = true;
            CheckPerfect();
        }
        if (!trigger.Contains(other)) trigger.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (roadScript == null || !other.CompareTag(FigureTag)) return;
        trigger.Remove(other);
        if (trigger.Count > 0) return;
        PassOver();
    }

    /// <summary>The crowd has left: release it, close the gate, and count a perfect pass.</summary>
    private void PassOver()
    {
        if (roadScript == null) return;
        onTrigger = false;
        roadScript.stop = false;
        if (collider != null) collider.Enabled = false;
        roadScript.SetCheck(false);
        if (!roadScript.isCOM) CK.PlayHaptic(HapticPattern.LightImpact);
        if (!roadScript.isCOM) GameSound.Play(GameSound.Gate);
        Enabled = false;
        if (perfectIn)
        {
            perfectIn = false;
            roadScript.FeverMode();
        }
    }

    public void CheckPerfect()
    {
        if (roadScript != null && roadScript.currentStage == LowestStage) perfectIn = true;
    }

    public void CheckMove()
    {
        if (roadScript == null) return;
        bool wasHeld = roadScript.stop;
        roadScript.stop = !Accepts(roadScript.currentStage);
        if (!roadScript.stop) return;
        if (!wasHeld && !roadScript.isCOM) GameSound.Play(GameSound.Held);
        perfectIn = false;
        // A computer crowd that matched an earlier gate may stand in a stage this one refuses.
        if (roadScript.isCOM && !roadScript.check) roadScript.Recheck(this);
    }

    public void CheckHacken()
    {
        if (roadScript == null) return;
        int s = roadScript.currentStage;
        if (Formation.IsStage(s)) SetHakenKreuz(Accepts(s));
    }

    public void SetHakenKreuz(bool richtig)
    {
        if (roadScript == null || roadScript.isCOM || _markTick == null || _markCross == null || _markFever == null) return;
        // Set each part once: flipping the fever mark off and on again every frame re-walks the marker's hierarchy.
        bool fever = roadScript.feverMode;
        _markTick.SetActive(richtig && !fever);
        _markCross.SetActive(!richtig && !fever);
        _markFever.SetActive(fever);
    }
}
