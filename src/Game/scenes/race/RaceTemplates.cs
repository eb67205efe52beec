using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>The race templates of one run: every level places these, so their kept instances serve every level.</summary>
internal sealed class RaceTemplateSet(RaceLook look)
{
    public readonly List<Template> Gates = RaceTemplates.GateTemplates(look);
    public readonly Template ApproachMarker = RaceTemplates.ApproachMarker(look);
    public readonly Template TickCross = RaceTemplates.TickCross(look);
    public readonly Template Cap = RaceTemplates.Cap(look);
    public readonly Template FinishLine = RaceTemplates.FinishLine(look);
    public readonly Template FinishTrigger = RaceTemplates.FinishTrigger();
}

/// <summary>The templates the level builder and the roads place: gates, markers, caps and the finish.</summary>
internal static class RaceTemplates
{
    public const float RoadWidth = 5.51f;
    private const float PostX = 2.55f;
    private const float FrameZ = -0.9f;
    private const float SignY = 3.3f, SignHeight = 1.35f, SignTop = SignY + SignHeight * 0.5f;
    private const float BadgeRadius = 0.85f;

    /// <summary>Which formation stages a gate lets through, and how it is dressed.</summary>
    public readonly record struct GateKind(string Name, bool One, bool Two, bool Three, bool Four,
        bool Bobbing, bool Spinning, int BlockState);

    public static readonly GateKind[] Gates =
    {
        new("Gate 1", true, false, false, false, Bobbing: false, Spinning: true, BlockState: 0),
        new("Gate 2", false, true, false, false, Bobbing: true, Spinning: false, BlockState: 0),
        new("Gate 4", false, false, true, false, Bobbing: false, Spinning: false, BlockState: 1),
        new("Gate 8", false, false, false, true, Bobbing: false, Spinning: true, BlockState: 0),
        new("Gate 1-2", true, true, false, false, Bobbing: true, Spinning: false, BlockState: 2),
        new("Gate 4-8", false, false, true, true, Bobbing: true, Spinning: false, BlockState: 0),
        new("Gate 2-4", false, true, true, false, Bobbing: false, Spinning: true, BlockState: 3),
        new("Gate 1 Blocks", true, false, false, false, Bobbing: true, Spinning: false, BlockState: 4),
    };

    private static readonly char[] _countDigits = { '1', '2', '4', '8' };

    public static List<Template> GateTemplates(RaceLook look)
    {
        var list = new List<Template>(Gates.Length);
        var dress = new GateDress(look);
        foreach (var kind in Gates)
        {
            var k = kind;
            list.Add(new Template(k.Name, root => BuildGate(root, k, look, dress)) { Keep = true });
        }
        return list;
    }

    private static ReadOnlySpan<float> Sides => [-1f, 1f];

    /// <summary>The material slots every gate of a run shares (renderers only read them), made once, not per gate.</summary>
    private sealed class GateDress(RaceLook look)
    {
        public readonly Material[] Posts = [look.GateFrame, look.GateTrim];
        public readonly Material[] Blades = [look.GateTrim, look.White];
        public readonly Material[] Board = [look.GateFrame, look.Accept, look.Refuse, look.AcceptDigit, look.RefuseDigit];
        private int[] _normalOnly = [];

        /// <summary>The agent types a crate stops: the normal figures only.</summary>
        public int[] NormalOnly(int normal)
        {
            if (_normalOnly is not [var id] || id != normal) _normalOnly = [normal];
            return _normalOnly;
        }
    }

    private static void BuildGate(SceneObject root, GateKind kind, RaceLook look, GateDress dress)
    {
        var gate = root.AddComponent<Obstacle>();
        gate.one = kind.One;
        gate.two = kind.Two;
        gate.three = kind.Three;
        gate.four = kind.Four;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(RoadWidth, 2.5f, 3f);
        volume.Center = new Vector3(0f, 1.25f, 0f);

        // Both posts with their feet are one baked mesh, and each spinner another: few renderers per gate.
        Part(root, "Posts", PostsMesh, look.GateFrame, Vector3.Zero, Vector3.One).Materials = dress.Posts;
        if (kind.Spinning)
            foreach (float side in Sides)
            {
                var spin = root.AddChild("Spinner");
                spin.Transform.LocalPosition = new Vector3(side * PostX, 4.05f, FrameZ);
                var rot = spin.AddComponent<ObstacleRotate>();
                rot.tr = spin.Transform;
                Part(spin, "Blades", SpinnerMesh, look.GateTrim, Vector3.Zero, Vector3.One).Materials = dress.Blades;
            }

        // The sign with the four figure counts; accepted counts glow green.
        var sign = root.AddChild("Sign");
        sign.Transform.LocalPosition = new Vector3(0f, 0f, FrameZ);
        if (kind.Bobbing)
        {
            var bob = sign.AddComponent<ObstacleMoveUpDown>();
            bob.tr = sign.Transform;
        }
        // Beam, tiles and counts baked into one mesh per gate kind: one renderer per sign, not nine.
        var board = Part(sign, "Board", SignMesh(kind), look.GateFrame, Vector3.Zero, Vector3.One);
        board.Materials = dress.Board;

        if (kind.BlockState != 0) BuildBlocks(root, kind.BlockState, look, dress);
        root.AddComponent<GateSeeThrough>();
    }

    /// <summary>Makes the meshes every run's gates share (posts, spinners, each kind's sign) and the race meshes: any thread.</summary>
    public static void MakeSharedMeshes()
    {
        RaceMeshes.MakeAll();
        _ = PostsMesh;
        _ = SpinnerMesh;
        foreach (var kind in Gates) SignMesh(kind);
    }

    private static readonly ConcurrentDictionary<string, Mesh> _signMeshes = new();
    private static Mesh? _postsMesh, _spinnerMesh;

    /// <summary>The two posts (slot 0) standing on their feet (slot 1).</summary>
    private static Mesh PostsMesh => LazyInitializer.EnsureInitialized(ref _postsMesh, static () =>
        {
            var batch = new PropBatch(2);
            foreach (float side in Sides)
            {
                batch.Add(RaceMeshes.Block, 0, new Vector3(side * PostX, 1.75f, FrameZ), 0f, new Vector3(0.42f, 3.5f, 0.6f));
                batch.Add(RaceMeshes.Block, 1, new Vector3(side * PostX, 0.12f, FrameZ), 0f, new Vector3(0.62f, 0.24f, 0.8f));
            }
            return batch.BakeOne("Gate Posts");
        });

    /// <summary>A spinner: two crossed blades (slot 0) round a hub (slot 1).</summary>
    private static Mesh SpinnerMesh => LazyInitializer.EnsureInitialized(ref _spinnerMesh, static () =>
        {
            var batch = new PropBatch(2);
            batch.Add(RaceMeshes.Block, 0, Vector3.Zero, 0f, new Vector3(1.3f, 0.22f, 0.22f));
            batch.Add(RaceMeshes.Block, 0, Vector3.Zero, 0f, new Vector3(0.22f, 0.22f, 1.3f));
            batch.Add(RaceMeshes.Block, 1, Vector3.Zero, 0f, new Vector3(0.4f, 0.4f, 0.4f));
            return batch.BakeOne("Gate Spinner");
        });

    /// <summary>The sign of a gate kind: the beam (slot 0), the four count tiles (1 accepted, 2 refused) and their counts (3, 4).</summary>
    private static Mesh SignMesh(GateKind kind) => _signMeshes.GetOrAdd(kind.Name, static (_, kind) => BuildSign(kind), kind);

    private static Mesh BuildSign(GateKind kind)
    {
        var batch = new PropBatch(5);
        batch.Add(RaceMeshes.Block, 0, new Vector3(0f, SignY, 0f), 0f, new Vector3(RoadWidth - 0.2f, SignHeight, 0.4f));
        bool[] accepts = { kind.One, kind.Two, kind.Three, kind.Four };
        for (int i = 0; i < 4; i++)
        {
            float x = -1.86f + i * 1.24f;
            batch.Add(RaceMeshes.Block, accepts[i] ? 1 : 2, new Vector3(x, SignY, -0.22f), 0f, new Vector3(1.1f, 1.1f, 0.1f));
            batch.Add(RaceMeshes.Digit(_countDigits[i]), accepts[i] ? 3 : 4, new Vector3(x, SignY, -0.34f), 0f, Vector3.One);
        }
        return batch.BakeOne("Sign " + kind.Name);
    }

    /// <summary>Two breakable crates in the middle of the lane past the gate; normal figures go round them.</summary>
    private static void BuildBlocks(SceneObject gateRoot, int state, RaceLook look, GateDress dress)
    {
        var set = look.BlockSets[(state is >= 1 and <= 3 ? state : 4) - 1];
        int normal = RaceNavigation.NormalId;
        for (int b = 0; b < 2; b++)
        {
            var block = gateRoot.AddChild("Breakable");
            block.Layer = RaceLayers.Breakable;
            block.Transform.LocalPosition = new Vector3(0f, 0f, 4.2f + b * 1.3f);
            var bruch = block.AddComponent<BruchScript>();
            bruch.state = state;
            var trigger = block.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(1.3f, 1.3f, 1.2f);
            trigger.Center = new Vector3(0f, 0.65f, 0f);
            var hole = block.AddComponent<NavObstacle>();
            hole.Size = new Vector3(1.5f, 2f, 1.4f);
            hole.Center = new Vector3(0f, 1f, 0f);
            hole.AgentTypes = dress.NormalOnly(normal);
            for (int p = 0; p < 4; p++)
            {
                float px = p % 2 == 0 ? -0.32f : 0.32f, py = p < 2 ? 0.32f : 0.96f;
                Part(block, "Piece", RaceMeshes.Block, set[(p + b) % 2], new Vector3(px, py, 0f), new Vector3(0.6f));
            }
            for (int e = 0; e < 2; e++)
            {
                var fx = block.AddChild("Shards");
                fx.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
                ParticlePresets.Shatter(fx);
            }
        }
    }

    /// <summary>
    /// The marker a computer road places before each gate. It is placed on the straight line between two
    /// section centres, which can float well above or below the track before a height step, so its
    /// volume reaches five units up and down; the painted chevrons settle onto the track itself.
    /// </summary>
    public static Template ApproachMarker(RaceLook look) => new("Gate Approach", root =>
    {
        root.AddComponent<Trigger>();
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(RoadWidth, 10f, 1f);
        var paint = Part(root, "Chevrons", RaceMeshes.Chevrons, look.Marker, Vector3.Zero, Vector3.One);
        paint.CastShadows = false;
        root.AddComponent<MarkerPaint>().paint = paint.Transform;
    }) { Keep = true };

    /// <summary>
    /// Tick, cross and flame above the player's gates, in this child order, then a white badge on a
    /// short post standing on the gate's beam: the mark reads as the gate's own and stays clear on
    /// every road colour.
    /// </summary>
    public static Template TickCross(RaceLook look) => new("HakenKreuz", root =>
    {
        // The marker stands right on the sign's beam, just in front of it.
        float plateY = SignTop + BadgeRadius + 0.08f - Obstacle.MarkerHeight;
        var mark = new Vector3(0f, plateY, FrameZ - 0.3f);
        var tick = Part(root, Obstacle.MarkTick, RaceMeshes.Tick, look.Tick, mark, new Vector3(1.2f));
        var cross = Part(root, Obstacle.MarkCross, RaceMeshes.Cross, look.Cross, mark, new Vector3(1.1f));
        var flame = root.AddChild(Obstacle.MarkFever);
        flame.Transform.LocalPosition = mark + new Vector3(0f, -0.1f, 0f);
        Part(flame, "Outer", RaceMeshes.FlameOuter, look.FlameOuter, Vector3.Zero, new Vector3(1.3f));
        Part(flame, "Inner", RaceMeshes.FlameInner, look.FlameInner, Vector3.Zero, new Vector3(1.3f));
        tick.SceneObject.SetActive(false);
        cross.SceneObject.SetActive(false);
        flame.SetActive(false);

        var badge = root.AddChild("Badge");
        Part(badge, "Plate", RaceMeshes.Badge, look.White, new Vector3(0f, plateY, FrameZ - 0.05f), new Vector3(BadgeRadius)).CastShadows = false;
        // Reaches down into the beam as deep as a bobbing sign sinks, so the badge never floats free of it.
        float postTop = plateY - BadgeRadius * 0.8f, postBottom = SignTop - Obstacle.MarkerHeight - ObstacleMoveUpDown.Depth - 0.1f;
        Part(badge, "Post", RaceMeshes.Block, look.GateFrame, new Vector3(0f, (postTop + postBottom) * 0.5f, FrameZ), new Vector3(0.24f, postTop - postBottom, 0.24f));
    }) { Keep = true };

    /// <summary>A round end cap; its first child carries the mesh that takes a stripe material.</summary>
    public static Template Cap(RaceLook look) => new("Road Cap", root =>
        Part(root, "Cap", RaceMeshes.RoadCap, look.Stripes[0][0], Vector3.Zero, Vector3.One)) { Keep = true };

    /// <summary>The finish line, one unit above the track: chequered strip, arch, block wall and a floor for the blocks.</summary>
    public static Template FinishLine(RaceLook look) => new("End Line", root =>
    {
        Part(root, "LineBase", RaceMeshes.Block, look.White, new Vector3(0f, -0.99f, 0f), new Vector3(RoadWidth, 0.02f, 1.1f));
        Part(root, "LineSquares", RaceMeshes.Chequer, look.Ink, new Vector3(0f, -0.975f, 0f), Vector3.One).CastShadows = false;
        foreach (float side in Sides)
            Part(root, "ArchPost", RaceMeshes.Block, look.White, new Vector3(side * PostX, 1.5f, 0f), new Vector3(0.4f, 5f, 0.4f));
        Part(root, "BannerBack", RaceMeshes.Block, look.White, new Vector3(0f, 4.2f, 0f), new Vector3(RoadWidth, 1.1f, 0.2f));
        var banner = Part(root, "Banner", RaceMeshes.Chequer, look.Ink, new Vector3(0f, 4.2f, -0.11f), Vector3.One);
        banner.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);

        var wall = root.AddChild("Wall");
        wall.Transform.LocalPosition = new Vector3(0f, -1f, 2.5f);
        wall.AddComponent<EndLineBlocks>();
        var wallTrigger = wall.AddComponent<BoxCollider>();
        wallTrigger.IsTrigger = true;
        wallTrigger.Size = new Vector3(RoadWidth, 3f, 1.6f);
        wallTrigger.Center = new Vector3(0f, 1.5f, 0f);
        const int across = 6, high = 3;
        float size = 0.86f;
        for (int y = 0; y < high; y++)
            for (int x = 0; x < across; x++)
            {
                var set = look.BlockSets[(x + y * 2) % 4];
                var brick = wall.AddChild("Brick");
                brick.Layer = RaceLayers.Debris;
                brick.Transform.LocalPosition = new Vector3((x - (across - 1) * 0.5f) * (size + 0.04f), size * 0.5f + y * size, 0f);
                var r = brick.AddComponent<MeshRenderer>();
                r.Mesh = RaceMeshes.Block;
                r.Material = set[(x + y) % 2];
                brick.Transform.LocalScale = new Vector3(size);
                var col = brick.AddComponent<BoxCollider>();
                col.Size = Vector3.One;
                var body = brick.AddComponent<Rigidbody>();
                body.Constraints = RigidbodyConstraints.FreezeAll;
                body.UseGravity = false;
                body.Mass = 0.6f;
            }

        var floor = root.AddChild("BlockFloor");
        floor.Layer = RaceLayers.Debris;
        floor.Transform.LocalPosition = new Vector3(0f, -1.5f, 5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth, 1f, 30f);

        var confetti = root.AddChild("Confetti");
        var show = confetti.AddComponent<FinishConfetti>();
        show.wall = wall.GetComponent<EndLineBlocks>();
        foreach (float side in Sides)
        {
            var fx = confetti.AddChild("Burst");
            fx.Transform.LocalPosition = new Vector3(side * PostX, 4.2f, 0f);
            show.effects.Add(ParticlePresets.Confetti(fx));
        }
    }) { Keep = true };

    /// <summary>The finish trigger, half a unit above the track.</summary>
    public static Template FinishTrigger() => new("End Line Trigger", root =>
    {
        root.AddComponent<EndLineTrigger>();
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(RoadWidth, 2f, 1f);
        volume.Center = new Vector3(0f, 0.5f, 0f);
    }) { Keep = true };

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
