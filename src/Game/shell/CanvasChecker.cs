using Engine;

namespace Corekit;

/// <summary>Finds the interface layers of the scene by role when the scene starts.</summary>
public class CanvasChecker : Behaviour
{
    public static CanvasChecker? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public CanvasChecker? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public SceneObject? menu;
    public SceneObject? settings;
    public SceneObject? game;
    public SceneObject? level;
    public SceneObject? coins;

    private readonly List<SceneObject> _roots = new();

    protected override void OnCreate()
    {
        scr = this;
        _roots.Clear();
        SceneManager.ActiveScene.GetRootObjects(_roots);
        foreach (var root in _roots) Visit(root.Transform);
        _roots.Clear();
    }

    protected override void OnDestroy()
    {
        if (scr == this) scr = null;
    }

    // Children first, the object itself last: a later layer of the same role wins.
    private void Visit(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        Check(t.SceneObject);
    }

    private void Check(SceneObject obj)
    {
        var setup = obj.GetComponent<CanvasSetup>();
        if (setup == null) return;
        switch (setup.canvasType)
        {
            case CanvasType.Game: game = obj; break;
            case CanvasType.Menu: menu = obj; break;
            case CanvasType.Settings: settings = obj; break;
            case CanvasType.Level: level = obj; break;
            case CanvasType.Coins: coins = obj; break;
        }
    }
}
