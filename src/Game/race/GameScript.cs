using System.Numerics;
using Engine;
using Race;

namespace Game;

/// <summary>
/// Builds one race level: height profile, gate choice, striped road surfaces, road set-up and end caps,
/// then a moment later the navigation surfaces and the ready crowds.
/// </summary>
public class GameScript : Behaviour
{
    public static GameScript? scr { get => PerRun.scr; set => PerRun.scr = value; }
    public static int sections { get => PerRun.sections; set => PerRun.sections = value; }
    public static List<Vector3> points { get => PerRun.points; set => PerRun.points = value; }
    public static List<Vector3> midPoints { get => PerRun.midPoints; set => PerRun.midPoints = value; }
    public static bool gameReady { get => PerRun.gameReady; set => PerRun.gameReady = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public GameScript? scr;
        public int sections = 8;
        public List<Vector3> points = new();
        public List<Vector3> midPoints = new();
        public bool gameReady;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    /// <summary>Gap between building the level and readying the crowds.</summary>
    public const float FinishMapDelay = 0.0625f;
    public const int StripeRepeat = 5;
    public static readonly Vector3 StripeScale = new(5.51f, 2f, 1f);

    public Template? prefTrigger;
    public List<Template> prefObstacles = new();
    public List<Template> obstacles = new();
    public Material[] mat1 = [];
    public Material[] mat2 = [];
    public Material[] mat3 = [];
    public Material[] mat4 = [];
    public Template? HakenKreuz;
    public Template? prefCylinder;

    public readonly float dist = LevelLayout.Dist;
    public readonly float midDist = LevelLayout.MidDist;
    public readonly float maxUp = LevelLayout.MaxUp;

    private Action? _finishMap;
    private readonly List<SceneObject> _roots = new();
    private readonly List<PathMeshExtruder> _extruders = new();

    protected override void OnCreate()
    {
        obstacles = new List<Template>();
        scr = this;
    }

    protected override void OnStart() => StartTask(CreateMapByRoads());

    /// <summary>
    /// Roads set up in each frame while the level opens, unless the scene load has a time budget: one keeps that
    /// frame as short as the load's others and every run the same.
    /// </summary>
    public const int RoadsPerFrame = 1;

    /// <summary>
    /// <see cref="CreateMap"/> with its road loop spread over frames: the layout, the gates, the stripes, every
    /// computer road's skill draw (in road order, as CreateMap draws them) and the first road before the first
    /// frame, then one more road each frame, so no frame carries the whole level. With a load budget (a live
    /// window, whose fade runs on the real clock) roads follow in the same frame while they fit, so the level
    /// shows whole under the fade as before. FinishMap follows the last road by the usual delay.
    /// </summary>
    private IEnumerator<Wait> CreateMapByRoads()
    {
        var budget = new StepBudget(StepBudget.Ticks(SceneManager.StagedLoadBudget), System.Diagnostics.Stopwatch.GetTimestamp());
        BeginMap();
        var roads = RoadScript.list;
        foreach (var road in roads)
            if (road.isCOM) road.DrawSkill();
        for (int i = 0; i < roads.Count; i++)
        {
            budget.BeginStep();
            if (i > 0 && i % RoadsPerFrame == 0 && !budget.AnotherFits)
            {
                yield return Wait.NextFrame;
                budget.Restart();
            }
            SetUpRoad(roads[i], drawSkill: false);
            budget.StepDone();
        }
        _finishMap ??= FinishMap;
        Invoke(_finishMap, FinishMapDelay);
        StartTask(PrebuildNavigation());
    }

    /// <summary>
    /// Builds the roads' navigation surfaces a few per frame while the level waits for <see cref="FinishMap"/>,
    /// so no single frame carries all of them; FinishMap's own build then finds the ground unchanged and keeps
    /// what was built. Each frame takes one surface, and more while they fit in about half a millisecond.
    /// </summary>
    private static IEnumerator<Wait> PrebuildNavigation()
    {
        long perFrame = StepBudget.Ticks(TimeSpan.FromMilliseconds(0.5));
        int r = 0, s = 0;
        while (true)
        {
            yield return Wait.NextFrame;
            var budget = new StepBudget(perFrame, System.Diagnostics.Stopwatch.GetTimestamp());
            do
            {
                if (gameReady || r >= RoadScript.list.Count) yield break;
                var surfaces = RoadScript.list[r].navSurfaces;
                if (s < surfaces.Length) surfaces[s++]?.BuildNavMesh();
                if (s >= surfaces.Length) { r++; s = 0; }
                budget.StepDone();
            }
            while (budget.AnotherFits);
        }
    }

    protected override void OnDestroy()
    {
        // A newer builder may already have taken over; only the live one owns the shared layout.
        if (scr != this) return;
        gameReady = false;
        midPoints.Clear();
        points.Clear();
        scr = null;
    }

    public void GetPoints()
    {
        // the run's two lists, emptied: after the first level they no longer grow
        midPoints.Clear();
        points.Clear();
        LevelLayout.Build(sections, static () => Rand.Value, points, midPoints, dist, midDist, maxUp);
    }

    public void CreateMap()
    {
        BeginMap();
        foreach (var road in RoadScript.list) SetUpRoad(road, drawSkill: true);
    }

    /// <summary>The layout, the gate choice, the agents off and the striped surfaces: all of the map but the roads' own set-up.</summary>
    private void BeginMap()
    {
        GetPoints();

        if (prefObstacles.Count == 0) Log.Error("GameScript: no gate templates, the roads get no gates");
        else
            for (int i = 0; i < sections; i++)
                obstacles.Add(prefObstacles[Rand.Range(0, prefObstacles.Count)]);

        foreach (var road in RoadScript.list)
            foreach (var entry in road.stickmans)
                entry.stickman?.SetAgentEnabled(false);

        StripeRoads();
    }

    private void SetUpRoad(RoadScript road, bool drawSkill)
    {
        float sx = StripeScale.X;
        if (road.roadPath?.GetComponent<PathMeshExtruder>() is { ChannelCount: > 0 } extruder
            && extruder.GetChannel(0)?.GetMesh(0) is { } def)
            sx = def.Scale.X;
        if (drawSkill) road.Init();
        else road.SetUp();
        PlaceCaps(road, sx);
    }

    // Stripe channel names, made once: every level names a hundred channels.
    private static readonly string[] _channelNames = Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private void StripeRoads()
    {
        float d = 200f / sections;
        _roots.Clear();
        SceneManager.ActiveScene.GetRootObjects(_roots);
        foreach (var root in _roots)
        {
            _extruders.Clear();
            root.GetComponentsInChildren(_extruders);
            foreach (var ex in _extruders)
            {
                if (!ex.IsActiveAndEnabled) continue;
                if (ex.ChannelCount == 0 || ex.Channels[0].MeshCount == 0)
                {
                    Log.Error($"GameScript: road surface {ex.Name} has no template channel");
                    continue;
                }
                var source = ex.Channels[0].GetMesh(0)!.Mesh;
                for (int c = 0; c < d; c++)
                {
                    var ch = ex.AddChannel(source, c < _channelNames.Length ? _channelNames[c] : c.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    ch.ClipFrom = c / d;
                    ch.ClipTo = (c + 1) / d;
                    ch.Kind = PathChannelKind.Extrude;
                    ch.OverrideMaterial = true;
                    ch.MaterialSlot = c % 2;
                    ch.Count = StripeRepeat;
                    ch.GetMesh(0)!.Scale = StripeScale;
                }
                ex.RemoveChannel(0);
            }
        }
    }

    private void PlaceCaps(RoadScript road, float sx)
    {
        if (prefCylinder == null || road.roadPath == null || road.roadPath.PointCount == 0) return;
        var roadMaterials = road.roadPath.GetComponent<Renderer>()?.Materials ?? [];
        for (int k = 0; k <= 1; k++)
        {
            var pos = road.roadPath.GetPointPosition((road.roadPath.PointCount - 1) * k);
            var cap = prefCylinder.Instantiate(pos, Quaternion.Identity);
            cap.Transform.LocalScale = new Vector3(sx, 1f, sx);
            cap.Transform.LocalRotation = MathUtil.Euler(0f, 180f * k, 0f);
            int m = 1 - k;
            if (cap.Transform.ChildCount > 0 && m < roadMaterials.Length
                && cap.Transform.GetChild(0).SceneObject.GetComponent<Renderer>() is { } r)
                r.SetOnlyMaterial(roadMaterials[m]);
        }
    }

    public void FinishMap()
    {
        foreach (var road in RoadScript.list)
        {
            foreach (var surface in road.navSurfaces) surface?.BuildNavMesh();
            for (int e = Formation.FirstEntry(4); e < Formation.EntryCount && e < road.stickmans.Count; e++)
            {
                var entry = road.stickmans[e];
                if (entry.stickman == null || entry.cube == null) continue;
                entry.stickman.Transform.Parent?.SceneObject.SetActive(true);
                entry.cube.Transform.Parent?.SceneObject.SetActive(true);
                if (entry.stickman.Transform.Parent is { } holder) holder.Position = entry.stickman.Transform.Position;
            }
            if (road.roadPath != null && road.roadFollower != null)
            {
                road.roadPath.UpdateMode = PathUpdateMode.EveryFrame;
                road.roadFollower.Path = road.roadPath;
                road.roadFollower.Rebuild();
            }
        }
        gameReady = true;
    }

    public void StartMove()
    {
        foreach (var road in RoadScript.list)
            foreach (var entry in road.stickmans)
                entry.stickman?.SetAgentEnabled(true);
        foreach (var road in RoadScript.list)
            if (road.roadFollower != null) road.roadFollower.Follow = true;
    }

    public void Finish(RoadScript r)
    {
        foreach (var entry in r.stickmans) entry.stickman?.AnimationRun(false);
    }
}
