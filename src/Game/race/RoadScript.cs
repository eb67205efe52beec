using System.Numerics;
using Corekit;
using Engine;

namespace Race;

/// <summary>
/// One lane of the race with its crowd: track, formation tree, gates, finish, and for a computer lane
/// the gate-approach markers and its own formation choices.
/// </summary>
// Longer than a file should be: the design describes the road as one component, so its sections (set-up,
// figures, input, following, computer, fever, finish) stay together, each under its own banner.
public class RoadScript : Behaviour
{
    public static List<RoadScript> list = new();
    /// <summary>How many computer roads have taken their figure material so far.</summary>
    public static int a;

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
    private PathPoint[] _pathPoints = [];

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

    // ---- set-up ----

    public void Init()
    {
        enterPercent = 0;
        enterPosition = Vector3.Zero;
        stop = false;
        currentStage = 4;
        sensitivityValue = Input.ScreenHeight * 100f / 1280f;
        foreach (var entry in stickmans)
            if (entry.stickman?.Agent is { } agent) agent.UpdateRotation = false;
        SetPlayerMaterial();
        SetPoints();
        SpawnObstacles();
        if (isCOM)
        {
            difficulty = DrawDifficulty(Rand.Value);
            SetAI();
        }
    }

    /// <summary>Computer skill from a unit draw: easy, normal and difficult with about a third each.</summary>
    public static Difficulty DrawDifficulty(float v) =>
        v < 0.33f ? Difficulty.easy : v < 0.66f ? Difficulty.normal : Difficulty.difficult;

    /// <summary>Where between a section's centre and the next gate the approach marker stands.</summary>
    public static float ApproachFraction(Difficulty d) => d switch
    {
        Difficulty.difficult => 0.75f,
        Difficulty.normal => 0.5f,
        _ => 0.375f,
    };

    public static (float lo, float hi) ReactionRange(Difficulty d) => d switch
    {
        Difficulty.difficult => (0f, 0.375f),
        Difficulty.normal => (0.125f, 0.5f),
        _ => (0.25f, 0.75f),
    };

    public void SetPlayerMaterial()
    {
        if (!isCOM) return;
        var mat = matStickmans.Length > 1 ? matStickmans[a != 0 ? 0 : 1] : matStickmans.Length == 1 ? matStickmans[0] : null;
        if (mat == null) Log.Warning($"RoadScript {roadNumber}: no figure materials");
        else
            foreach (var entry in stickmans)
                entry.stickman?.SetMaterial(mat);
        a++;
    }

    public void SetPoints()
    {
        if (roadPath == null) return;
        var layout = Game.GameScript.points;
        if (_pathPoints.Length != layout.Count) _pathPoints = new PathPoint[layout.Count];
        // The shared layout lies on x = 0; each road lays it along its own lane.
        float x = Transform.Position.X;
        for (int i = 0; i < layout.Count; i++)
        {
            var p = layout[i];
            _pathPoints[i] = new PathPoint(new Vector3(p.X + x, p.Y, p.Z))
            {
                Kind = 0,
                Color = new Color(0, 0, 0, 0),
                Normal = Vector3.UnitY,
                Size = 1f,
                Tangent = Vector3.Zero,
                Tangent2 = Vector3.Zero,
            };
        }
        roadPath.SetPoints(_pathPoints, PathSpace.World);
        roadPath.Rebuild();
        roadPath.GetComponent<PathMeshExtruder>()?.Rebuild();
        StartTask(SetPointDelay());
    }

    public IEnumerator<Wait> SetPointDelay()
    {
        yield return Wait.Seconds(1f);
        if (roadPath == null) yield break;
        int count = roadPath.PointCount;
        float f = ApproachFraction(isCOM ? difficulty : Difficulty.easy);
        for (int k = 0; k < count - 3; k += 3)
        {
            var pa = roadPath.Project(roadPath.GetPointPosition(k), 0, 1).Position;
            var pb = roadPath.Project(roadPath.GetPointPosition(k + 3), 0, 1).Position;
            var p = pa + (pb - pa) * f;
            poss.Add(p);
            rots.Add(roadPath.Project(p, 0, 1).Rotation);
        }
        roadPath.Rebuild();
        roadPath.GetComponent<PathMeshExtruder>()?.Rebuild();
    }

    public void SpawnObstacles()
    {
        var builder = Game.GameScript.scr;
        var mids = Game.GameScript.midPoints;
        for (int i = 0; i < mids.Count; i++)
        {
            if (builder == null || i >= builder.obstacles.Count) break;
            var gate = builder.obstacles[i].Instantiate();
            var obstacle = gate.GetComponent<Obstacle>();
            if (obstacle != null) obstacle.roadScript = this;
            gate.Transform.SetParent(Transform, true);
            var at = mids[i];
            gate.Transform.Position = new Vector3(Transform.Position.X, at.Y, at.Z);
            StartTask(TriggerSpawn(i));
            if (obstacle != null) obstacleOrder.Add(obstacle);
            else Log.Error($"RoadScript: gate template {builder.obstacles[i].Name} has no Obstacle");
        }

        if (roadPath == null || roadPath.PointCount < 2) return;
        var last = roadPath.GetPointPosition(roadPath.PointCount - 1);
        var prev = roadPath.GetPointPosition(roadPath.PointCount - 2) + Vector3.UnitY;
        endLine?.Instantiate(prev, Quaternion.Identity);
        if (endLineTrigger != null)
        {
            var t = endLineTrigger.Instantiate();
            if (t.GetComponent<EndLineTrigger>() is { } end) end.road = this;
            t.Transform.Position = prev + (last - prev) * 0.5f;
        }
    }

    public IEnumerator<Wait> TriggerSpawn(int i)
    {
        yield return Wait.Seconds(1.1f);
        if (!isCOM) yield break;
        var prefab = Game.GameScript.scr?.prefTrigger;
        if (prefab == null || i >= poss.Count) yield break;
        var marker = prefab.Instantiate(poss[i], rots[i]);
        if (marker.GetComponent<Trigger>() is { } t) t.road = this;
        marker.Transform.SetParent(Transform, true);
    }

    // ---- showing and hiding figures ----

    public void ActivateStickmans(int index, bool activate)
    {
        var fig = ShowOrHide(index, activate);
        fig?.SetAgentEnabled(activate);
    }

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
            var at = a1 + (p2.Transform.Position - a1) * 0.5f;
            fig.Transform.Position = at;
            fig.PlaceAgent(at);
        }
        fig.SetAgentEnabled(activate);
    }

    private StickmanScript? ShowOrHide(int index, bool activate)
    {
        if ((uint)index >= (uint)stickmans.Count) return null;
        var entry = stickmans[index];
        var fig = entry.stickman;
        if (fig == null) return null;
        fig.Transform.Parent?.SceneObject.SetActive(activate);
        entry.cube?.Transform.Parent?.SceneObject.SetActive(activate);
        fig.AnimationRun(activate);
        return fig;
    }

    private bool IsShown(int entry) => stickmans[entry].stickman is { } s && s.SceneObject.ActiveInHierarchy;

    // ---- player input and formation steps ----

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
        yPosition = y;
    }

    public void Up(bool up)
    {
        int old = currentStage;
        currentStage = Math.Clamp(up ? old + 1 : old - 1, Formation.MinStage, Formation.MaxStage);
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
            if (s == Formation.MaxStage) return;
            if (!isCOM && Formation.FusePopup(s) is { } text) SpeedText.StartText(text, Color.White, 1f, 6f);
            int first = Formation.FirstEntry(s), n = Formation.FigureCount(s);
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
            for (int e = first; e < first + n; e++) ActivateStickmans(e, true, Formation.Parent(e));
        }
    }

    // ---- following ----

    public void CheckFollow()
    {
        if (roadFollower == null) return;
        if (stop)
        {
            roadFollower.Follow = false;
            roadFollower.SetPercent(enterPercent);
            for (int i = 0; i < stickmans.Count; i++)
            {
                var entry = stickmans[i];
                if (!IsShown(i) || entry.stickman is not { } fig) continue;
                fig.AnimationRun(false);
                fig.SetAgentEnabled(false);
                float laneX = entry.cube != null ? entry.cube.Transform.Position.X : fig.Transform.Position.X;
                fig.Transform.Position = new Vector3(laneX, enterPosition.Y, enterPosition.Z);
                fig.SetAgentEnabled(true);
            }
            return;
        }

        roadFollower.Follow = true;
        float b = Formation.BaseSpeed(speedDefault, currentStage, feverMode, feverSpeed);
        for (int i = 0; i < stickmans.Count; i++)
        {
            var entry = stickmans[i];
            if (entry.stickman is not { } fig) continue;
            if (!IsShown(i))
            {
                fig.Transform.Position = currentPos;
                continue;
            }
            var agent = fig.Agent;
            if (agent == null) continue;
            float r = agent.RemainingDistance;
            agent.Speed = r < FarAway && r > 1f ? b + r * 0.25f : b;
            roadFollower.FollowSpeed = b;
            fig.animator?.SetFloat("Flaut", agent.Speed / roadFollower.FollowSpeed);
            fig.AnimationRun(true);
            if (entry.cube != null) agent.Destination = entry.cube.Transform.Position;
            var v = agent.Velocity;
            v.Y = 0f;
            currentPos = fig.Transform.Position;
            if (v != Vector3.Zero) fig.Transform.LookAt(fig.Transform.Position + Vector3.Normalize(v));
        }
    }

    // ---- computer opponents ----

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
        if (at < 0) obstacleOrder.Insert(0, gate);
        else obstacleOrder.RemoveRange(0, at);
        SetCheck(true);
    }

    public void Fast()
    {
        if (check || difficulty != Difficulty.difficult) return;
        Up(false);
        Log.Info("1");
        if (currentStage > 1)
        {
            SetAI();
            Invoke(_fastStep!, reaction);
        }
    }

    // ---- fever ----

    public void FeverMode()
    {
        if (isCOM) return;
        fever++;
        if (fever < 3) return;
        fever = 0;
        for (int i = 0; i < 4; i++) Up(false);
        feverMode = true;
        SetFever(true);
    }

    public void SetFever(bool feverOn)
    {
        var fig = stickmans.Count > 0 ? stickmans[0].stickman : null;
        if (feverOn)
        {
            Log.Info("Fever an");
            CK.PlayHaptic(HapticPattern.MediumImpact);
            GameSound.Play(GameSound.Fever);
            GameSound.SetFeverLoop(true);
            if (fig != null)
            {
                if (fig.Agent is { } agent) agent.AgentTypeId = GetAgenTypeIDByName("Fever");
                if (fig.objFeverCollider != null) fig.objFeverCollider.Layer = FeverLayer;
                fig.psFire?.Play();
            }
            SpeedText.StartText("FEVER!", Color.White, 2f, 6f);
        }
        else
        {
            Log.Info("Fever aus");
            if (!isCOM) GameSound.SetFeverLoop(false);
            if (fig != null)
            {
                if (fig.Agent is { } agent) agent.AgentTypeId = GetAgenTypeIDByName("1");
                if (fig.objFeverCollider != null) fig.objFeverCollider.Layer = NormalLayer;
                fig.psFire?.Stop();
            }
            fever = 0;
        }
    }

    public const int NormalLayer = 11;
    public const int FeverLayer = 12;

    public int GetAgenTypeIDByName(string agentTypeName)
    {
        int count = NavAgentTypes.SettingsCount;
        for (int i = 0; i < count; i++)
        {
            int id = NavAgentTypes.GetSettingsByIndex(i).AgentTypeId;
            if (NavAgentTypes.GetSettingsNameFromId(id) == agentTypeName) return id;
        }
        return -1;
    }

    // ---- finish ----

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
