using Engine;

namespace Corekit;

/// <summary>
/// The loading screen: shows the design version's variant, loads the game scene in the background
/// with activation held, and enters it through the fade once nothing is pending.
/// </summary>
public sealed class LoadScript : Behaviour
{
    public const int GameSceneIndex = 1;
    public const float StartDelay = 0.5f;

    /// <summary>The app-wide pending-operation counter; at or below 0 nothing is pending.</summary>
    public static int maxOperation { get => PerRun.maxOperation; set => PerRun.maxOperation = value; }

    /// <summary>Progress of the game scene load, 0 to 1.</summary>
    public static float loadProgress { get => PerRun.loadProgress; set => PerRun.loadProgress = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public int maxOperation;
        public float loadProgress;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public SceneObject? juniper;
    public SceneObject? cobalt;
    public SceneObject? fennel;
    public SceneObject? saffron;

    public bool startLoad;
    public SceneLoadOperation? asyncLoad;

    Action? _startLoadCall;

    protected override void OnCreate()
    {
        SetVersion();
        _startLoadCall = StartLoad;
        Invoke(_startLoadCall, StartDelay);
    }

    public void SetVersion()
    {
        SceneObject? chosen;
        switch (Config.DesignSettings.version)
        {
            case Version.cobalt: chosen = cobalt; break;
            case Version.fennel: chosen = fennel; break;
            case Version.juniper: chosen = juniper; break;
            case Version.saffron: chosen = saffron; break;
            default: return;
        }
        fennel?.SetActive(false);
        juniper?.SetActive(false);
        cobalt?.SetActive(false);
        saffron?.SetActive(false);
        chosen?.SetActive(true);
    }

    public void StartLoad()
    {
        asyncLoad = SceneManager.LoadAsync(GameSceneIndex);
        if (asyncLoad == null) return; // the scene manager has logged it
        asyncLoad.AllowActivation = false;
        startLoad = true;
    }

    protected override void OnUpdate()
    {
        if (!startLoad || asyncLoad == null) return;
        loadProgress = asyncLoad.Progress / 0.9f;
        if (asyncLoad.Progress == 0.9f && maxOperation <= 0)
        {
            Load();
            Enabled = false;
        }
    }

    public void Load()
    {
        var load = asyncLoad;
        CK.LoadScene(-1, () =>
        {
            if (load != null) load.AllowActivation = true;
            startLoad = false;
        });
    }
}
