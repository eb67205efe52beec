using System.Numerics;
using Corekit;
using Engine;

namespace Race;

/// <summary>
/// One lane of the race with its crowd: track, formation tree, gates, finish, and for a computer lane
/// the gate-approach markers and its own formation choices.
/// </summary>
public partial class RoadScript : Behaviour
{
    public static List<RoadScript> list { get => PerRun.list; set => PerRun.list = value; }
    /// <summary>How many computer roads have taken their figure material so far.</summary>
    public static int a { get => PerRun.a; set => PerRun.a = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public List<RoadScript> list = new();
        public int a;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public class Stickmans
    {
        /// <summary>The formation slot; rides on the road's follower.</summary>
        public SceneObject? cube;
        /// <summary>The figure that runs after the slot.</summary>
        public StickmanScript? stickman;
    }

    /// <summary>The road the player steers, or null before the roads exist.</summary>
    public static RoadScript? PlayerRoad()
    {
        foreach (var r in list)
            if (!r.isCOM) return r;
        return null;
    }

    public enum Difficulty { easy = 0, difficult = 1, normal = 2 }

    public const float LaneSpacing = 10f;
    public const float FarAway = 10_000_000f;

    public int roadNumber;
    public bool isCOM;
    [Scenery.ConditionalHide("isCOM")]
    public Difficulty difficulty = Difficulty.easy;
    public NavSurface[] navSurfaces = [];
    public List<Stickmans> stickmans = new();
    public PathFollower? roadFollower;
    public SplinePath? roadPath;
    public Material[] matStickmans = [];
    public List<Obstacle> obstacleOrder = new();
    public float feverSpeed = 3f;
    public float feverTime = 5f;
    public float speedDefault = 5.75f;
    public Template? endLine;
    public Template? endLineTrigger;
    public bool feverMode;
    public int fever;
    public bool AI = true;
    public float time;
    public double enterPercent;
    public Vector3 enterPosition;
    public bool stop;
    public List<Vector3> poss = new();
    public List<Quaternion> rots = new();
    public float yPosition;
    public float sensitivityValue;
    public bool check;
    public bool guessUp;
    public float reaction;
    public int currentStage = 3;
    public Vector3 currentPos;

    private Action? _checkStep;
    private Action? _fastStep;

    protected override void OnCreate()
    {
        Transform.Position += new Vector3(-LaneSpacing * roadNumber, 0f, 0f);
        list.Add(this);
        _checkStep = Check;
        _fastStep = Fast;
    }

    /// <summary>The race is on for this road: started, not finished and not paused (stopped game time is
    /// a paused race, so no steering either). Every steering input checks this.</summary>
    public bool Runs => Game.GameScript.gameReady && CK.isGame && AI && Time.TimeScale != 0f;

    protected override void OnDestroy()
    {
        list.Clear();
        a = 0;
    }

    protected override void OnUpdate()
    {
        if (!Runs) return;
        CheckInput();
        CheckFollow();
    }

    protected override void OnLateUpdate()
    {
        if (!feverMode) return;
        time += Time.DeltaTime;
        if (time >= feverTime)
        {
            time = 0f;
            feverMode = false;
            SetFever(false);
        }
    }
}
