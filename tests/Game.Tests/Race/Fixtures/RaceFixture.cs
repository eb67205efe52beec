using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;
using Race;

namespace Game.Tests.Race.Fixtures;

/// <summary>What the in-game screen controller was asked to do.</summary>
public sealed class RecordingGameScreen : IGameScreen
{
    public int Starts;
    public readonly List<float> Ends = new();

    public void StartGame() => Starts++;

    public void End(float delay) => Ends.Add(delay);
}

/// <summary>
/// The race of the game scene, built by the game's own builders: the player's road and some computer roads,
/// each with its track, fifteen figures and their slots, and gates whose accepted stages the test chooses.
/// Scenery, camera and screens are left out.
/// </summary>
public sealed class RaceFixture : IDisposable
{
    public const int SceneIndex = 77;
    public const float LaneHalfWidth = 2.4f;

    public TestHost Host { get; }
    public RecordingPlatform Platform { get; }
    public RecordingGameScreen Screen { get; } = new();
    public List<Template> GateKinds { get; } = new();
    public Template Block { get; private set; } = null!;
    public Material[][] BlockSets { get; } = new Material[4][];

    private readonly int _computerRoads;
    private readonly string[] _gates;

    /// <param name="gates">Accepted stages per gate, as digits ("4", "12", "-" for none); gates beyond the list accept every stage.</param>
    public RaceFixture(int computerRoads = 1, int seed = 1, params string[] gates) : this(computerRoads, seed, wholeLevel: true, gates) { }

    /// <param name="wholeLevel">False: only the level's first frame runs (the first roads are set up, the rest follow frame by frame).</param>
    public RaceFixture(int computerRoads, int seed, bool wholeLevel, params string[] gates) : this(computerRoads, seed, wholeLevel, TimeSpan.Zero, gates) { }

    /// <param name="loadBudget">The scene load's time budget a frame, as a live window sets it.</param>
    public RaceFixture(int computerRoads, int seed, bool wholeLevel, TimeSpan loadBudget, params string[] gates)
    {
        this._computerRoads = computerRoads;
        this._gates = gates;
        Host = new TestHost(seed);
        SceneManager.StagedLoadBudget = loadBudget;
        Platform = PlatformServices.UseRecording();
        Host.Register(SceneIndex, "race-fixture", Build);
        Host.LoadScene(SceneIndex);
        Values.hapticAvailable = true;
        Values.hapticOn = true;
        ShellLinks.gameScreen = Screen;
        // The level is built before the first frame, a few roads a frame.
        Host.Frame();
        if (wholeLevel) Host.Frames((RoadScript.list.Count - 1) / GameScript.RoadsPerFrame);
        ApplyGates();
    }

    /// <summary>A ready level whose race has started.</summary>
    public static RaceFixture Racing(int computerRoads, params string[] gates)
    {
        var f = new RaceFixture(computerRoads, 1, gates);
        f.Ready();
        f.Start();
        return f;
    }

    public static List<SceneObject> Roots()
    {
        var list = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(list);
        return list;
    }

    /// <summary>Every component of a type in the active scene, inactive ones too.</summary>
    public static List<T> All<T>() where T : class
    {
        var all = new List<T>();
        foreach (var r in Roots()) r.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    public RoadScript Player => RoadScript.list.First(r => !r.isCOM);
    public RoadScript Computer(int i = 0) => RoadScript.list.Where(r => r.isCOM).ElementAt(i);

    /// <summary>Runs until the level is ready and the computer markers stand (1.1 s after the build).</summary>
    public void Ready()
    {
        Host.RunUntil(() => GameScript.gameReady, 60);
        Host.Seconds(1.2f);
    }

    /// <summary>What the tap outside the interface does.</summary>
    public void Start()
    {
        CK.StartGame();
        GameScript.scr!.StartMove();
    }

    /// <summary>A slide over one formation step's travel per step; up fuses, down splits.</summary>
    public void Slide(int steps, bool upward)
    {
        float step = Player.sensitivityValue + 2f;
        var from = new Vector2(360, 640);
        Host.Press(from);
        Host.Frame();
        for (int i = 1; i <= steps; i++)
        {
            Host.MovePointer(from + new Vector2(0, (upward ? step : -step) * i));
            Host.Frame();
        }
        Host.Release();
        Host.Frame();
    }

    public void FuseTo(int stage) => Slide(Player.currentStage - stage, true);

    public int Haptics(HapticPattern p) => Platform.Haptics.Played.Count(x => x == p);

    public int LogCount(string line) => Host.LogSink.Lines.Count(l => l == line);

    public static int[] ShownEntries(RoadScript road) =>
        Enumerable.Range(0, road.stickmans.Count).Where(i => road.stickmans[i].stickman!.SceneObject.ActiveInHierarchy).ToArray();

    /// <summary>Runs until the road's crowd stands in gate <paramref name="i"/>'s volume.</summary>
    public void RunToGate(RoadScript road, int i, int maxFrames = 3000)
    {
        Assert.True(road.obstacleOrder.Count > 0, $"{road.Name} has no gates to run to");
        var gate = GateOf(road, i);
        Host.RunUntil(() => gate.onTrigger, maxFrames, $"the crowd of {road.Name} never stood in gate {i}");
    }

    public static Obstacle GateOf(RoadScript road, int i) =>
        road.GetComponentsInChildrenList<Obstacle>().OrderBy(o => o.Transform.Position.Z).ElementAt(i);

    public void RunUntilGateDone(RoadScript road, int i, int maxFrames = 3000)
    {
        var gate = GateOf(road, i);
        Host.RunUntil(() => !gate.Enabled, maxFrames, $"gate {i} of {road.Name} was never done");
    }

    public void Dispose() => Host.Dispose();

    private void ApplyGates()
    {
        foreach (var road in RoadScript.list)
            for (int i = 0; i < road.obstacleOrder.Count; i++)
            {
                // gates past the test's list accept every stage
                string accepted = i < _gates.Length ? _gates[i] : "1234";
                var o = road.obstacleOrder[i];
                o.one = accepted.Contains('1');
                o.two = accepted.Contains('2');
                o.three = accepted.Contains('3');
                o.four = accepted.Contains('4');
            }
    }

    // ---- the scene ----

    /// <summary>
    /// The race part of the game scene, built by the game's own builders (agent types, collider layers, gate,
    /// marker, cap and finish templates, roads with their figures), with these overrides: only the gate kinds
    /// that stand still and hold no blocks, so a test's gates differ by the stages it gives them alone; block
    /// colours a test can tell apart and a free-standing block; a bare interface (popup and progress line)
    /// in place of the screens.
    /// </summary>
    private void Build()
    {
        var look = new RaceLook();
        RaceNavigation.RegisterAgentTypes();
        RaceLayers.Apply();

        var all = RaceTemplates.GateTemplates(look);
        for (int k = 0; k < RaceTemplates.Gates.Length; k++)
            if (!RaceTemplates.Gates[k].Bobbing && RaceTemplates.Gates[k].BlockState == 0) GateKinds.Add(all[k]);
        for (int i = 0; i < 4; i++) BlockSets[i] = [new Material($"block{i}a"), new Material($"block{i}b")];
        Block = new Template("Block", t =>
        {
            t.AddComponent<BruchScript>();
            var c = t.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(2 * LaneHalfWidth, 2f, 0.5f);
            c.Center = new Vector3(0, 1f, 0);
            for (int i = 0; i < 4; i++) new SceneObject("shards", t.Transform).AddComponent<ParticleEffect>();
            new SceneObject("piece", t.Transform).AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One);
        });

        var builder = new SceneObject("Level").AddComponent<GameScript>();
        builder.prefObstacles = [.. GateKinds];
        builder.prefTrigger = RaceTemplates.ApproachMarker(look);
        builder.HakenKreuz = RaceTemplates.TickCross(look);
        builder.prefCylinder = RaceTemplates.Cap(look);
        builder.mat1 = BlockSets[0];
        builder.mat2 = BlockSets[1];
        builder.mat3 = BlockSets[2];
        builder.mat4 = BlockSets[3];

        var endLine = RaceTemplates.FinishLine(look);
        var endTrigger = RaceTemplates.FinishTrigger();
        for (int n = 0; n <= _computerRoads; n++)
        {
            var road = RoadBuilder.Build(n, look, endLine, endTrigger);
            // two crowd materials a test can tell apart, where the look gives a road one colour twice
            road.matStickmans = [new Material($"road {n} a"), new Material($"road {n} b")];
        }

        var canvas = new SceneObject("Interface");
        canvas.AddComponent<Canvas>();
        var popup = new SceneObject("Popup", canvas.Transform);
        var speed = popup.AddComponent<SpeedText>();
        speed.cg = popup.AddComponent<AlphaGroup>();
        var scale = new SceneObject("Scale", popup.Transform);
        scale.Transform.LocalScale = Vector3.Zero;
        speed.trScale = scale.Transform;
        speed.text = scale.AddComponent<Text>();

        var line = new SceneObject("Progress", canvas.Transform).AddComponent<LineScript>();
        line.trYou = new SceneObject("You", line.Transform).Transform;
        line.tr1 = new SceneObject("Com 1", line.Transform).Transform;
        line.tr2 = new SceneObject("Com 2", line.Transform).Transform;
        Line = line;

        new SceneObject("Recorder").AddComponent<RaceRecorder>();
    }

    public LineScript Line { get; private set; } = null!;

    public static RaceRecorder Recorder => RaceRecorder.scr!;
}

/// <summary>Notes, after every frame's updates, each road's formation changes and each new popup.</summary>
public sealed class RaceRecorder : Behaviour
{
    // one per test's engine context
    private sealed class Registered { public RaceRecorder? Recorder; }
    public static RaceRecorder? scr { get => EngineContext.Current.State<Registered>().Recorder; private set => EngineContext.Current.State<Registered>().Recorder = value; }
    public readonly Dictionary<RoadScript, List<int>> Stages = new();
    public readonly List<string> Popups = new();
    private readonly Dictionary<RoadScript, int> _last = new();
    private float _lastScale;

    protected override void OnCreate() => scr = this;

    protected override void OnLateUpdate()
    {
        // A road set up in a later frame of the level's opening has no formation before; crowds change only once ready.
        foreach (var road in GameScript.gameReady ? RoadScript.list : [])
        {
            if (_last.TryGetValue(road, out int before) && before == road.currentStage) continue;
            _last[road] = road.currentStage;
            if (!Stages.TryGetValue(road, out var seen)) Stages[road] = seen = new List<int>();
            seen.Add(road.currentStage);
        }
        var popup = SpeedText.scr;
        if (popup?.trScale == null || popup.text == null) return;
        float scale = popup.trScale.LocalScale.X;
        // A popup has started when one shows after none, its text changes or it is back to growing from less.
        bool started = popup.scale && (!_lastOn || popup.text.Value != _lastText
            || (popup.s == 0 && (_lastS > 0 || scale < _lastScale)));
        if (started) Popups.Add(popup.text.Value);
        _lastOn = popup.scale;
        _lastText = popup.text.Value;
        _lastS = popup.s;
        _lastScale = scale;
    }

    private bool _lastOn;
    private string _lastText = "";
    private int _lastS;

    public List<int> StagesOf(RoadScript road) => Stages.TryGetValue(road, out var s) ? s : new List<int>();
}

internal static class ComponentListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.GetComponentsInChildren(list, true);
        return list;
    }
}
