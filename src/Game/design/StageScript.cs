/*
 * Builds a row of stage dots and lights them in order. OnCreate must run first: it registers the
 * instance in scr and ShellLinks.stageIndicator, picks the dot template for the design version and
 * resets the counter. Initialize then creates the dots, hidden, and hands them to the
 * AnimationPopupList in one group per dot. Each ActivateNextStage call lights the dot at
 * currentStage and moves the counter on.
 */
using Engine;

namespace Corekit;

/// <summary>The row of stage dots on the game screen: built by <c>CK.Stages</c>, switched on one by one by <c>CK.ActivateNextStage</c>.</summary>
public class StageScript : Behaviour, IStageIndicator
{
    public static StageScript? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public StageScript? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public Template? stagePoint;
    public Template? stagePointC;
    public Template? stagePointF;
    public Template? stagePointJ;
    public Template? stagePointS;
    public Transform? parent;
    public List<StagePointScript> stagePointScripts = new();
    public int currentStage;

    protected override void OnCreate()
    {
        scr = this;
        ShellLinks.stageIndicator = this;
        // Overwrites whatever stagePoint held; a version without its own arm falls back to
        // stagePointC.
        stagePoint = Config.DesignSettings.version switch
        {
            Version.fennel => stagePointF,
            Version.juniper => stagePointJ,
            Version.saffron => stagePointS,
            _ => stagePointC,
        };
        parent = Transform;
        currentStage = 0;
        stagePointScripts = new List<StagePointScript>();
    }

    protected override void OnDestroy()
    {
        // Both links are cleared only while they still point here, so a late destroy cannot
        // unregister a newer indicator.
        if (scr == this) scr = null;
        if (ReferenceEquals(ShellLinks.stageIndicator, this)) ShellLinks.stageIndicator = null;
    }

    public void Stages(int stagesCount) => Initialize(stagesCount);

    public void Initialize(int stages)
    {
        var list = GetComponent<AnimationPopupList>();
        if (list == null || stagePoint == null)
        {
            Log.Warning("StageScript: no popup list or dot template on the indicator; no dots built");
            return;
        }
        list.parentList ??= new AnimationPopupList.Parent();
        list.parentList.childList ??= new List<AnimationPopupList.Child>();
        list.parentList.childList.Clear();
        for (int i = 0; i < stages; i++)
        {
            var group = new AnimationPopupList.Child();
            list.parentList.childList.Add(group);
            var instance = stagePoint.Instantiate(parent);
            if (instance.Transform.ChildCount == 0 || instance.Transform.GetChild(0).SceneObject.GetComponent<StagePointScript>() is not { } dot)
            {
                Log.Warning("StageScript: the dot template has no dot with a StagePointScript as its first child");
                // The group added above stays empty, and stagePointScripts gets no entry, so later
                // dots move up one index there.
                continue;
            }
            group.childElement!.Add(dot.SceneObject);
            stagePointScripts.Add(dot);
            dot.SceneObject.SetActive(false);
        }
        // Runs after the loop because the popup list needs its groups filled first.
        list.Init();
    }

    public void ActivateNextStage()
    {
        // With three dots, calls one to three light indices 0 to 2; a fourth finds currentStage at
        // 3 and only logs.
        if (currentStage >= stagePointScripts.Count)
        {
            Log.Warning("Nächste Stage aktivieren nicht möglich ");
            return;
        }
        var dot = stagePointScripts[currentStage];
        currentStage++;
        dot.ChangeStagePoint(true);
    }
}
