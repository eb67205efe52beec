using System.Numerics;
using Corekit;
using Engine;
using TrackTools;

namespace Game.Scenes;

/// <summary>
/// The track tools together: a generated track of coloured sections with height steps and placed objects,
/// a runner on it that starts on the first tap and is steered by dragging or the arrow keys, and the follow camera.
/// </summary>
public static class TrackToolsScene
{
    public const string StartHint = "TAP TO RUN - DRAG OR ARROWS TO STEER";
    public const string RunHint = "DRAG OR LEFT / RIGHT TO STEER";
    public const string EndHint = "END OF THE TRACK - TAP FOR A NEW ONE";

    public static void Build()
    {
        ToolSceneKit.LowerRaceFlag();
        ToolSceneKit.Light(60f, 230f);
        var map = Generator();
        var carrier = Runner(out var rig);

        var cam = ToolSceneKit.Camera(new Vector3(0f, 13f, -14f), 55f);
        var follow = cam.SceneObject.AddComponent<ToolCam>();
        follow.trCamTarget = carrier.SceneObject;
        follow.v3LookPoint = new Vector3(0f, 0f, 9f);

        // A far sea below the floating track, so height steps read against something.
        ToolSceneKit.Solid("Sea", MeshBuilder.Plane(1200f, 1200f), new Material("Sea", Color.FromHsv(204, 68, 80)),
            new Vector3(0f, -30f, 150f), Quaternion.Identity);

        var hint = ToolSceneKit.Hint(StartHint);
        var flow = new SceneObject("Track Run").AddComponent<TrackRun>();
        flow.follower = carrier;
        flow.hint = hint;
        carrier.SceneObject.AddComponent<FigureMotion>().Set(rig, () => CK.isGame && carrier.follower is { Follow: true } f && f.Percent < 1.0);
        new SceneObject("Finish").AddComponent<TrackFinish>().map = map;
    }

    private static ToolSplineMap Generator()
    {
        var obj = new SceneObject("Spline Map");
        obj.AddComponent<MeshRenderer>();
        var map = obj.AddComponent<ToolSplineMap>();
        map.mainProperties.pointAmount = 12;
        map.mainProperties.pointDistance = 20f;
        map.mainProperties.mapSections = 7;
        map.scaleClass.constantScale = true;
        map.scaleClass.xScale = [6];
        map.scaleClass.yScale = [1];
        map.upDownProperties.currentUpAndDownState = SplineMapGenerator.UpAndDownState.UpAndDown;
        map.upDownProperties.UpAndDownValue = 4f;
        map.upDownProperties.probabilityUpAndDown = 0.7f;
        map.upDownProperties.minimumPointDistanceForUpAndDown = 1;
        map.randomLength.randomStraightLength = true;
        map.randomLength.LengthDifferencePercentage = 0.3f;
        map.coloring.mapColorAmount = 3;
        map.coloring.sectionMaterials =
        [
            new Material("Section coral", Color.FromHsv(8, 62, 96)),
            new Material("Section violet", Color.FromHsv(262, 48, 88)),
            new Material("Section sun", Color.FromHsv(44, 70, 98)),
        ];
        var s = map.spawn;
        s.Interactable = TrackInteractables.All();
        s.spawnMoreBetweenPointsMode = true;
        s.HowManyInteractables = 2;
        s.RandomStraightOffset = true;
        s.valueOfStraightOffset = 2.5f;
        s.LeftRightInfluence = true;
        s.spawnOnSampleMode = true;
        s.SpawnEachValueSamplePoint = 37f;
        s.startOffset = 30;
        s.spawnProbability = 1f;
        // What the scene editor's refresh leaves: the renderer holds the colours, the scale arrays their length.
        map.OnDesignRefresh();
        return map;
    }

    private static ToolFollower Runner(out StickFigureRig rig)
    {
        var carrier = new SceneObject("Runner Carrier");
        var runner = new SceneObject("Runner", carrier.Transform);
        rig = ToolSceneKit.Figure(runner.Transform, Color.FromHsv(218, 80, 95), 1.3f);
        var follower = carrier.AddComponent<ToolFollower>();
        follower.mainProperties.currentMoveMode = ToolFollower.MoveMode.LeftRightMovement;
        follower.mainProperties.speedOrTimeValue = 11f;
        follower.mainProperties.followerHeight = 0.5f;
        // Borders from the generator: half its constant track width.
        follower.extraProperties.useOwnBorders = false;
        carrier.AddComponent<FollowerKeys>();
        return follower;
    }
}

/// <summary>The scene's flow: the first tap or key starts the run; at the end of the track a tap builds a new one.</summary>
internal sealed class TrackRun : Behaviour
{
    public ToolFollower? follower;
    public Text? hint;
    private bool _ended;

    protected override void OnUpdate()
    {
        bool input = Input.PointerDown || Input.KeyDown(Key.Space) || Input.KeyDown(Key.Left) || Input.KeyDown(Key.Right) || Input.KeyDown(Key.Up);
        if (!CK.isGame)
        {
            if (!input) return;
            CK.isGame = true;
            Show(TrackToolsScene.RunHint);
            return;
        }
        if (_ended)
        {
            if (input) SceneManager.Load(SceneManager.ActiveScene.BuildIndex);
            return;
        }
        if (follower?.follower is { } f && follower.Started && !f.Follow && f.Percent == 1.0)
        {
            _ended = true;
            Show(TrackToolsScene.EndHint);
        }
    }

    private void Show(string text)
    {
        if (hint != null) hint.Value = text;
    }
}

/// <summary>
/// The arrow keys steer like a short swipe: each press drives the follower's steering for a few frames, as a
/// finger moving a few pixels a frame would.
/// </summary>
internal sealed class FollowerKeys : Behaviour
{
    public const int BurstFrames = 8;
    /// <summary>Pixels per frame of the swipe, on the 720-pixel-wide reference screen.</summary>
    public const float BurstPixels = 3f;

    private ToolFollower? _follower;
    private int _framesLeft;
    private float _side;

    protected override void OnStart() => _follower = GetComponent<ToolFollower>();

    protected override void OnLateUpdate()
    {
        if (_follower == null || !CK.isGame || !_follower.extraProperties.followerAlive) return;
        bool left = Input.KeyDown(Key.Left), right = Input.KeyDown(Key.Right);
        if (left != right)
        {
            _side = right ? 1f : -1f;
            _framesLeft = BurstFrames;
        }
        if (_framesLeft <= 0 || Input.PointerHeld) return;
        _framesLeft--;
        _follower.Steer(_side * BurstPixels * Input.ScreenWidth / 720f);
    }
}
