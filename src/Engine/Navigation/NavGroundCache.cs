using System.Numerics;

namespace Engine;

/// <summary>
/// The last ground built for each set of build settings. Side-by-side lanes often carry the same ground
/// shifted sideways; a surface whose triangles and obstacles are the cached ones moved along x takes a
/// translated copy of the cached grid instead of building its own.
/// </summary>
internal static class NavGroundCache
{
    // Closer than a hundredth of a cell: such grounds rasterise alike.
    const float Tolerance = 1e-3f;

    sealed class Entry
    {
        public NavBuildInputs Inputs;
        public Vector3[] Triangles = [];
        public int TriangleCount;
        public WorldShape[] Obstacles = [];
        public int ObstacleCount;
        public NavGrid? Grid;
    }

    [ThreadStatic] static List<Entry>? _entries;

    /// <summary>A copy of a cached grid moved to this ground, or null when no cached ground matches.</summary>
    public static NavGrid? FindShifted(in NavBuildInputs inputs, ReadOnlySpan<Vector3> triangles, ReadOnlySpan<WorldShape> obstacles)
    {
        var e = Find(inputs);
        if (e?.Grid == null || e.TriangleCount != triangles.Length || e.ObstacleCount != obstacles.Length || triangles.Length == 0) return null;
        float dx = triangles[0].X - e.Triangles[0].X;
        var shift = new Vector3(dx, 0f, 0f);
        for (int i = 0; i < triangles.Length; i++)
            if (!Near(triangles[i], e.Triangles[i] + shift)) return null;
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref readonly var a = ref obstacles[i];
            ref readonly var b = ref e.Obstacles[i];
            if (a.Kind != b.Kind || !Near(a.Center, b.Center + shift) || !Near(a.Min, b.Min + shift) || !Near(a.Max, b.Max + shift)
                || !Near(a.AxisX, b.AxisX) || !Near(a.AxisY, b.AxisY) || !Near(a.AxisZ, b.AxisZ) || !Near(a.Half, b.Half)) return null;
        }
        // Lay the copy where a build of this ground would put its first cell, not where the shift rounds to.
        return NavGrid.Extent(triangles, inputs.CellSize, out float originX, out _, out _, out _, out _) && originX != e.Grid.OriginX
            ? e.Grid.MovedTo(originX)
            : e.Grid;
    }

    /// <summary>Lets go of the cached ground for these settings, so its storage can serve the next build.</summary>
    public static void Forget(in NavBuildInputs inputs)
    {
        var e = Find(inputs);
        if (e?.Grid == null) return;
        e.Grid.Release();
        e.Grid = null;
    }

    public static void Store(in NavBuildInputs inputs, ReadOnlySpan<Vector3> triangles, ReadOnlySpan<WorldShape> obstacles, NavGrid grid)
    {
        var entries = _entries ??= new List<Entry>();
        var e = Find(inputs);
        if (e == null) entries.Add(e = new Entry { Inputs = inputs });
        e.Grid?.Release();
        grid.Retain();
        e.Grid = grid;
        e.TriangleCount = Fill(ref e.Triangles, triangles);
        e.ObstacleCount = Fill(ref e.Obstacles, obstacles);
    }

    public static void Clear() => _entries = null;

    static Entry? Find(in NavBuildInputs inputs)
    {
        if (_entries == null) return null;
        foreach (var e in _entries)
            if (e.Inputs == inputs) return e;
        return null;
    }

    static int Fill<T>(ref T[] into, ReadOnlySpan<T> from)
    {
        if (into.Length < from.Length) into = new T[from.Length];
        from.CopyTo(into);
        return from.Length;
    }

    static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance && MathF.Abs(a.Z - b.Z) <= Tolerance;
}

/// <summary>What a surface build depends on besides its ground: the agent type's settings and the cell size.</summary>
internal readonly record struct NavBuildInputs(int AgentTypeId, float Radius, float Height, float StepHeight, float MaxSlope, float JumpDistance, float DropHeight, float CellSize)
{
    public NavBuildInputs(NavBuildSettings s, float cellSize)
        : this(s.AgentTypeId, s.Radius, s.Height, s.StepHeight, s.MaxSlope, s.JumpDistance, s.DropHeight, cellSize) { }
}
