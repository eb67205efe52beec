using System.Numerics;

namespace Engine;

/// <summary>
/// The walkable ground of one agent type, built at run time from the up-facing triangles of the meshes on
/// this object and its children. Meshes under a <see cref="NavObstacle"/> or an ignoring
/// <see cref="NavModifier"/> are not ground; obstacle volumes marked for this agent type are left out.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Build lists reused by every surface of one engine context.</summary>
    sealed class Scratch
    {
        public readonly List<MeshRenderer> Renderers = new();
        public readonly List<Vector3> Triangles = new();
        public readonly List<WorldShape> Obstacles = new();
    }

    internal NavGrid? Grid;
    internal int BuildVersion;
    internal bool Registered;

    public int AgentTypeId { get; set; }
    /// <summary>Edge length of one ground cell; smaller is finer and slower to build.</summary>
    public float CellSize { get; set; } = 0.25f;
    public bool IsBuilt => Grid != null;
    /// <summary>Number of off-mesh links found where the ground steps more than the agent type can climb.</summary>
    public int LinkCount => Grid?.LinkCount ?? 0;

    /// <summary>Builds the surface now from the current geometry and obstacles.</summary>
    public void BuildNavMesh()
    {
        var settings = NavAgentTypes.GetSettings(AgentTypeId);
        if (settings == null)
        {
            Log.Warning($"NavSurface on {Name}: unknown agent type {AgentTypeId}, using the default type's settings");
            settings = NavAgentTypes.GetSettingsByIndex(0);
        }
        var scratch = EngineContext.Current.State<Scratch>();
        var triangles = scratch.Triangles;
        var renderers = scratch.Renderers;
        var obstacleBoxes = scratch.Obstacles;
        triangles.Clear();
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || Excluded(r.SceneObject)) continue;
            MeshTriangles.AppendWorld(r.Mesh, r.Transform.LocalToWorldMatrix, triangles);
        }
        obstacleBoxes.Clear();
        foreach (var o in NavObstacle.Live)
            if (o.Blocks(AgentTypeId)) obstacleBoxes.Add(o.WorldBox());
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles);
        var obstacles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(obstacleBoxes);
        var inputs = new BuildInputs(settings, CellSize);
        // Built a moment ago from exactly the same ground and obstacles: that grid is what a build would give.
        if (Grid == null || inputs != builtInputs || !span.SequenceEqual(builtTriangles) || !SameObstacles(obstacles))
        {
            Grid = NavGrid.Build(span, obstacles, settings, CellSize);
            builtInputs = inputs;
            builtTriangles = span.ToArray();
            builtObstacles = obstacles.ToArray();
        }
        BuildVersion++;
        if (Grid == null) Log.Warning($"NavSurface on {Name}: no walkable geometry");
        triangles.Clear();
        renderers.Clear();
    }

    // What the last build was made from, so a repeated build of unchanged ground costs only the comparison.
    BuildInputs builtInputs;
    Vector3[] builtTriangles = [];
    WorldShape[] builtObstacles = [];

    readonly record struct BuildInputs(int AgentTypeId, float Radius, float Height, float StepHeight, float MaxSlope, float JumpDistance, float DropHeight, float CellSize)
    {
        public BuildInputs(NavBuildSettings s, float cellSize)
            : this(s.AgentTypeId, s.Radius, s.Height, s.StepHeight, s.MaxSlope, s.JumpDistance, s.DropHeight, cellSize) { }
    }

    bool SameObstacles(ReadOnlySpan<WorldShape> obstacles)
    {
        if (obstacles.Length != builtObstacles.Length) return false;
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref readonly var a = ref obstacles[i];
            ref readonly var b = ref builtObstacles[i];
            if (a.Kind != b.Kind || a.Center != b.Center || a.AxisX != b.AxisX || a.AxisY != b.AxisY || a.AxisZ != b.AxisZ ||
                a.Half != b.Half || a.Min != b.Min || a.Max != b.Max) return false;
        }
        return true;
    }

    /// <summary>Drops the built data; agents on it lose their ground.</summary>
    public void RemoveData()
    {
        Grid = null;
        BuildVersion++;
    }

    bool Excluded(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<NavObstacle>() != null) return true;
            var m = o.GetComponent<NavModifier>();
            if (m != null && m.IgnoreFromBuild) return true;
            if (t == Transform) break;
        }
        return false;
    }

    /// <summary>The nearest walkable point to <paramref name="position"/>, if the surface is built.</summary>
    public bool SamplePosition(Vector3 position, out Vector3 onGround)
    {
        onGround = position;
        return Grid != null && Grid.Snap(position, out onGround, out _);
    }

    /// <summary>Off-mesh links for drawing: start and end points.</summary>
    public void GetLinks(List<(Vector3 from, Vector3 to)> into) => Grid?.GetLinks(into);

    protected internal override void OnEnable() => Navigation.Add(this);
    protected internal override void OnDisable() => Navigation.Remove(this);
    protected internal override void OnDestroy() => Navigation.Remove(this);
}

/// <summary>A volume that navigation surfaces of the listed agent types leave out (all types when the list is
/// empty). Its own meshes are never walkable ground.</summary>
public sealed class NavObstacle : Component
{
    // the live ones of the current engine context
    internal static List<NavObstacle> Live => EngineContext.Current.State<List<NavObstacle>>();

    /// <summary>Box centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Box size in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Agent type ids this obstacle stops; empty stops every type.</summary>
    public int[] AgentTypes { get; set; } = [];

    public bool Blocks(int agentTypeId) => AgentTypes.Length == 0 || Array.IndexOf(AgentTypes, agentTypeId) >= 0;

    internal WorldShape WorldBox()
    {
        var tr = Transform;
        return WorldShape.Box(tr.TransformPoint(Center), tr.Rotation, Vector3.Abs(Size * tr.LossyScale) * 0.5f);
    }

    protected internal override void OnEnable()
    {
        var live = Live;
        if (!live.Contains(this)) live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);
}

/// <summary>Marks an object and its children as no ground for navigation surfaces.</summary>
public sealed class NavModifier : Component
{
    public bool IgnoreFromBuild { get; set; } = true;
}
