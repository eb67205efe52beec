using System.Numerics;

namespace Engine;

/// <summary>
/// The walkable ground of one agent type, built at run time from the up-facing triangles of the meshes on
/// this object and its children. Meshes under a <see cref="NavObstacle"/> or an ignoring
/// <see cref="NavModifier"/> are not ground; obstacle volumes marked for this agent type are left out.
/// </summary>
public sealed class NavSurface : Component, IReusable
{
    /// <summary>Build lists reused by every surface of one engine context.</summary>
    sealed class Scratch
    {
        public readonly List<MeshRenderer> Renderers = new();
        public readonly List<Vector3> Triangles = new();
        public readonly List<WorldShape> Obstacles = new();
    }

    static Scratch S => EngineContext.Current.State<Scratch>();
    static List<MeshRenderer> RendererScratch => S.Renderers;
    static List<Vector3> TriangleScratch => S.Triangles;
    static List<WorldShape> ObstacleScratch => S.Obstacles;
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
        TriangleScratch.Clear();
        RendererScratch.Clear();
        SceneObject.GetComponentsInChildren(RendererScratch);
        var inputs = new NavBuildInputs(settings, CellSize);
        // Nothing under the surface or among the obstacles moved or changed its mesh since the last build:
        // the ground is the same without gathering and comparing every triangle.
        bool same = TakeStamp(inputs);
        if (same && Grid != null)
        {
            BuildVersion++;
            RendererScratch.Clear();
            return;
        }
        foreach (var r in RendererScratch)
        {
            if (r.Mesh == null || Excluded(r.SceneObject)) continue;
            MeshTriangles.AppendWorld(r.Mesh, r.Transform.LocalToWorldMatrix, TriangleScratch);
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(TriangleScratch);
        ObstacleScratch.Clear();
        // Only obstacles over this ground's grid can block a cell; the rest (other lanes' obstacles) change nothing.
        if (NavGrid.Extent(span, CellSize, out float ox, out float oz, out float cs, out int nx, out int nz))
            foreach (var o in NavObstacle.Live)
            {
                if (!o.Blocks(AgentTypeId)) continue;
                var box = o.WorldBox();
                if (box.Max.X >= ox && box.Min.X <= ox + nx * cs && box.Max.Z >= oz && box.Min.Z <= oz + nz * cs) ObstacleScratch.Add(box);
            }
        var obstacles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ObstacleScratch);
        // Built a moment ago from exactly the same ground and obstacles: that grid is what a build would give.
        if (Grid == null || inputs != _builtInputs || !SameBits(span, _builtTriangles) || !SameObstacles(obstacles))
        {
            NavGrid.ForgetOtherRuns();
            var grid = NavGroundCache.FindShifted(inputs, span, obstacles);
            if (grid == null)
            {
                NavGroundCache.Forget(inputs);
                grid = NavGrid.Build(span, obstacles, settings, CellSize);
                if (grid != null) NavGroundCache.Store(inputs, span, obstacles, grid);
            }
            SetGrid(grid);
            _builtInputs = inputs;
            _builtTriangles = CopyInto(_builtTriangles, span);
            _builtObstacles = CopyInto(_builtObstacles, obstacles);
        }
        BuildVersion++;
        if (Grid == null) Log.Warning($"NavSurface on {Name}: no walkable geometry");
        TriangleScratch.Clear();
        RendererScratch.Clear();
    }

    // What went into the last build: each ground renderer with its mesh, mesh version and place, then each
    // blocking obstacle with its place. Spare storage: every scene load builds its surfaces anew.
    (Component Part, Mesh? Mesh, int MeshVersion, int PlaceVersion)[] _stamp = [];
    int _stampCount;
    NavBuildInputs _stampInputs;

    /// <summary>Records what this build reads; true when it is what the last build read.</summary>
    bool TakeStamp(in NavBuildInputs inputs)
    {
        bool same = inputs == _stampInputs;
        int i = 0;
        foreach (var r in RendererScratch)
        {
            var m = r.Mesh;
            if (m == null || Excluded(r.SceneObject)) continue;
            same &= Stamp(i++, (r, m, m.Version, r.Transform.Version));
        }
        foreach (var o in NavObstacle.Live)
            if (o.Blocks(AgentTypeId)) same &= Stamp(i++, (o, null, 0, o.Transform.Version));
        same &= i == _stampCount;
        if (_stampCount > i) Array.Clear(_stamp, i, _stampCount - i);
        _stampCount = i;
        _stampInputs = inputs;
        return same;
    }

    bool Stamp(int i, (Component, Mesh?, int, int) entry)
    {
        if (i < _stampCount)
        {
            bool same = _stamp[i] == entry;
            _stamp[i] = entry;
            return same;
        }
        if (i == _stamp.Length)
        {
            var bigger = SpareArrays<(Component, Mesh?, int, int)>.Rent(Math.Max(16, _stamp.Length * 2));
            _stamp.CopyTo(bigger, 0);
            ReleaseStamp();
            _stamp = bigger;
        }
        _stamp[i] = entry;
        _stampCount = i + 1;
        return false;
    }

    // Bit for bit: a vectorised compare of plain bytes.
    static bool SameBits(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(a).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b));

    // What the last build was made from, so a repeated build of unchanged ground costs only the comparison.
    NavBuildInputs _builtInputs;
    Vector3[] _builtTriangles = [];
    WorldShape[] _builtObstacles = [];

    static T[] CopyInto<T>(T[] kept, ReadOnlySpan<T> from)
    {
        if (kept.Length != from.Length)
        {
            SpareArrays<T>.Return(kept);
            kept = SpareArrays<T>.Rent(from.Length);
        }
        from.CopyTo(kept);
        return kept;
    }

    // The stamp's array goes back empty: it holds components and meshes.
    void ReleaseStamp()
    {
        Array.Clear(_stamp);
        SpareArrays<(Component, Mesh?, int, int)>.Return(_stamp);
        _stamp = [];
        _stampCount = 0;
    }

    void SetGrid(NavGrid? grid)
    {
        if (grid == Grid) return;
        grid?.Retain();
        Grid?.Release();
        Grid = grid;
    }

    bool SameObstacles(ReadOnlySpan<WorldShape> obstacles)
    {
        if (obstacles.Length != _builtObstacles.Length) return false;
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref readonly var a = ref obstacles[i];
            ref readonly var b = ref _builtObstacles[i];
            if (a.Kind != b.Kind || a.Center != b.Center || a.AxisX != b.AxisX || a.AxisY != b.AxisY || a.AxisZ != b.AxisZ ||
                a.Half != b.Half || a.Min != b.Min || a.Max != b.Max) return false;
        }
        return true;
    }

    /// <summary>Drops the built data; agents on it lose their ground.</summary>
    public void RemoveData()
    {
        SetGrid(null);
        Array.Clear(_stamp, 0, _stampCount);
        _stampCount = 0;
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

    protected internal override void OnEnable() => Navigation.Add(this);
    protected internal override void OnDisable() => Navigation.Remove(this);
    protected internal override void OnDestroy() => Release();

    // The grid, the build record and the obstacle copy go back to their shared stores.
    void Release()
    {
        Navigation.Remove(this);
        SetGrid(null);
        SpareArrays<Vector3>.Return(_builtTriangles);
        _builtTriangles = [];
        SpareArrays<WorldShape>.Return(_builtObstacles);
        _builtObstacles = [];
        ReleaseStamp();
    }

    internal override void ResetForReuse()
    {
        Release();
        _stampInputs = default;
        _builtInputs = default;
        BuildVersion = 0;
        AgentTypeId = 0;
        CellSize = 0.25f;
    }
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
