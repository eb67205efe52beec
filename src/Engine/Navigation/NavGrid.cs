using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>One waypoint of a planned path. When <see cref="LinkStart"/> is set the next corner is the
/// landing point of an off-mesh link that starts here.</summary>
internal struct NavCorner
{
    public Vector3 Position;
    public bool LinkStart;
}

/// <summary>
/// Walkable ground of one agent type as a height grid: each cell holds the height and slope of the
/// lowest up-facing triangle with room above it. Cells next to each other connect when their heights
/// differ by no more than a step; larger steps are bridged by off-mesh links.
/// </summary>
internal sealed class NavGrid
{
    public const byte Empty = 0, Walkable = 1, Blocked = 2;
    static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    public readonly float OriginX, OriginZ, CellSize;
    public readonly int Nx, Nz;
    public readonly float Climb;
    // The cell arrays alias the storage in _cells, which translated copies of this grid share.
    readonly NavCells _cells;
    readonly float[] _height;
    readonly float[] _gx, _gz;
    readonly byte[] _state;
    int[] _linkStart; // CSR over cells
    int[] _linkTarget;
    readonly int[] _nearest;   // nearest walkable cell of every cell, -1 when none
    readonly int[] _component;

    // search scratch, reused by every query (shared with translated copies, which search on the same thread)
    readonly float[] _g;
    readonly int[] _from;
    readonly int[] _stamp;
    readonly bool[] _closed;

    public int LinkCount => _linkTarget.Length;
    public int CellCount => Nx * Nz;

    NavGrid(float ox, float oz, float cs, int nx, int nz, float climb, NavCells cells)
    {
        OriginX = ox; OriginZ = oz; CellSize = cs; Nx = nx; Nz = nz; Climb = climb;
        _cells = cells;
        (_height, _gx, _gz, _state) = (cells.Height, cells.Gx, cells.Gz, cells.State);
        (_nearest, _component, _linkStart, _linkTarget) = (cells.Nearest, cells.Component, cells.LinkStart, cells.LinkTarget);
        (_g, _from, _stamp, _closed) = (cells.G, cells.From, cells.Stamp, cells.Closed);
    }

    /// <summary>The same ground moved <paramref name="dx"/> along x: the cells are shared, not copied.</summary>
    public NavGrid Translated(float dx) => new(OriginX + dx, OriginZ, CellSize, Nx, Nz, Climb, _cells);

    public bool SharesCellsWith(NavGrid other) => _cells == other._cells;

    /// <summary>Counts one more holder of the cells (a surface or the shared-ground cache).</summary>
    public void Retain() => _cells.Refs++;

    /// <summary>One holder let go; the last one hands the cells back for the next build.</summary>
    public void Release() => _cells.Release();

    struct Span
    {
        public int Cell;
        public float H, Gx, Gz;
        public bool Walk;
    }

    /// <summary>Builds the grid from world triangles (three vertices each) and blocking boxes.</summary>
    // Runs once per surface and level: optimise at once rather than starting in the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavGrid? Build(ReadOnlySpan<Vector3> triangles, ReadOnlySpan<WorldShape> obstacles, NavBuildSettings s, float cellSize)
    {
        if (!Extent(triangles, cellSize, out float ox, out float oz, out float cs, out int nx, out int nz)) return null;
        float slopeTan = MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 89f) * MathF.PI / 180f);
        var grid = new NavGrid(ox, oz, cs, nx, nz, s.StepHeight + cs * slopeTan * 1.01f, NavCells.Rent(nx * nz));
        if (!RasterCache.TryRestore(grid, triangles, s))
        {
            grid.Rasterize(triangles, s);
            RasterCache.Store(grid, triangles, s);
        }
        grid.MarkObstacles(obstacles, s);
        grid.Erode(s.Radius);
        (grid._linkStart, grid._linkTarget) = grid.FindLinks(s);
        grid.Label();
        grid._cells.LinkStart = grid._linkStart;
        grid._cells.LinkTarget = grid._linkTarget;
        return grid;
    }

    /// <summary>Where the grid of these triangles lies: origin, cell size and cell counts (false without ground).</summary>
    public static bool Extent(ReadOnlySpan<Vector3> triangles, float cellSize, out float originX, out float originZ, out float cs, out int nx, out int nz)
    {
        originX = originZ = cs = 0f;
        nx = nz = 0;
        if (triangles.Length < 3) return false;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var v in triangles)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) continue;
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
        }
        if (minX > maxX) return false;
        cs = MathF.Max(cellSize, 0.01f);
        const long MaxCells = 4_000_000;
        while ((long)((maxX - minX) / cs + 3) * (long)((maxZ - minZ) / cs + 3) > MaxCells) cs *= 1.5f;
        nx = (int)((maxX - minX) / cs) + 3;
        nz = (int)((maxZ - minZ) / cs) + 3;
        originX = minX - cs;
        originZ = minZ - cs;
        return true;
    }

    // Rasterising scratch, kept between builds: a level builds several surfaces in a row.
    [ThreadStatic] static float[]? t_dist;
    [ThreadStatic] static int[]? t_work;
    [ThreadStatic] static List<int>? t_targets;
    [ThreadStatic] static Span[]? t_spans;
    [ThreadStatic] static int[]? t_cellStart;
    [ThreadStatic] static int[]? t_order;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Rasterize(ReadOnlySpan<Vector3> tris, NavBuildSettings s)
    {
        float cosMax = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        var spans = t_spans ??= new Span[1024];
        int count = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = tris[t]; var b = tris[t + 1]; var c = tris[t + 2];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f || !float.IsFinite(len)) continue;
            n /= len;
            if (MathF.Abs(n.Y) < 1e-4f) continue; // vertical: covers no cell centre
            bool walk = n.Y >= cosMax;
            float gx = -n.X / n.Y, gz = -n.Z / n.Y;
            int x0 = CellX(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = CellZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            float area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(area) < 1e-12f) continue;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Nz - 1); z++)
                for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Nx - 1); x++)
                {
                    float px = CenterX(x), pz = CenterZ(z);
                    float w0 = ((b.X - px) * (c.Z - pz) - (c.X - px) * (b.Z - pz)) / area;
                    float w1 = ((c.X - px) * (a.Z - pz) - (a.X - px) * (c.Z - pz)) / area;
                    float w2 = 1 - w0 - w1;
                    const float E = -1e-5f;
                    if (w0 < E || w1 < E || w2 < E) continue;
                    if (count == spans.Length) Array.Resize(ref spans, count * 2);
                    spans[count++] = new Span { Cell = z * Nx + x, H = w0 * a.Y + w1 * b.Y + w2 * c.Y, Gx = gx, Gz = gz, Walk = walk };
                }
        }
        t_spans = spans;
        Array.Fill(_height, float.NaN);
        if (count == 0) return;

        // Group the spans by cell (counting sort), then order each cell's few spans by height.
        int cells = Nx * Nz;
        var cellStart = t_cellStart is { } cs && cs.Length >= cells + 1 ? cs : t_cellStart = new int[cells + 1];
        var order = t_order is { } o && o.Length >= count ? o : t_order = new int[Math.Max(count, spans.Length)];
        Array.Clear(cellStart, 0, cells + 1);
        for (int i = 0; i < count; i++) cellStart[spans[i].Cell + 1]++;
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        for (int i = 0; i < count; i++) order[cellStart[spans[i].Cell]++] = i;
        // cellStart[c] now holds the end of cell c; cell c starts where cell c - 1 ends
        int begin = 0;
        for (int cell = 0; cell < cells; cell++)
        {
            int finish = cellStart[cell];
            if (finish > begin) PickGround(spans, order, begin, finish, s);
            begin = finish;
        }
    }

    /// <summary>The lowest walkable top of one cell with enough free height above it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PickGround(Span[] spans, int[] order, int i, int j, NavBuildSettings s)
    {
        for (int k = i + 1; k < j; k++)
        {
            int item = order[k];
            float h = spans[item].H;
            int m = k - 1;
            while (m >= i && spans[order[m]].H > h)
            {
                order[m + 1] = order[m];
                m--;
            }
            order[m + 1] = item;
        }
        for (int k = i; k < j; k++)
        {
            ref readonly var sk = ref spans[order[k]];
            if (!sk.Walk) continue;
            float h = sk.H;
            bool free = true;
            for (int m = k + 1; m < j; m++)
            {
                float d = spans[order[m]].H - h;
                if (d <= 0.05f) continue;
                if (d < s.Height) free = false;
                break;
            }
            if (!free) continue;
            int cell = sk.Cell;
            _height[cell] = h; _gx[cell] = sk.Gx; _gz[cell] = sk.Gz;
            _state[cell] = Walkable;
            return;
        }
    }

    /// <summary>
    /// The ground of the last rasterised triangle set. The agent types of one road share their ground and
    /// differ only in obstacles, so the second surface of a road copies the first one's cells.
    /// </summary>
    static class RasterCache
    {
        [ThreadStatic] static Vector3[]? t_triangles;
        [ThreadStatic] static float[]? t_height, t_gx, t_gz;
        [ThreadStatic] static byte[]? t_state;
        [ThreadStatic] static float t_originX, t_originZ, t_cellSize, t_maxSlope, t_height2;
        [ThreadStatic] static int t_nx, t_nz;

        public static bool TryRestore(NavGrid g, ReadOnlySpan<Vector3> tris, NavBuildSettings s)
        {
            if (t_triangles == null || t_height == null || t_gx == null || t_gz == null || t_state == null) return false;
            if (t_nx != g.Nx || t_nz != g.Nz || t_originX != g.OriginX || t_originZ != g.OriginZ || t_cellSize != g.CellSize ||
                t_maxSlope != s.MaxSlope || t_height2 != s.Height || !tris.SequenceEqual(t_triangles)) return false;
            t_height.CopyTo(g._height, 0);
            t_gx.CopyTo(g._gx, 0);
            t_gz.CopyTo(g._gz, 0);
            t_state.CopyTo(g._state, 0);
            return true;
        }

        public static void Store(NavGrid g, ReadOnlySpan<Vector3> tris, NavBuildSettings s)
        {
            // Refill the kept copies in place: a level's grids all have the same size.
            t_triangles = CopyInto(t_triangles, tris);
            t_height = CopyInto(t_height, g._height);
            t_gx = CopyInto(t_gx, g._gx);
            t_gz = CopyInto(t_gz, g._gz);
            t_state = CopyInto(t_state, g._state);
            (t_originX, t_originZ, t_cellSize, t_maxSlope, t_height2, t_nx, t_nz) = (g.OriginX, g.OriginZ, g.CellSize, s.MaxSlope, s.Height, g.Nx, g.Nz);
        }

        static T[] CopyInto<T>(T[]? kept, ReadOnlySpan<T> from)
        {
            var into = kept != null && kept.Length == from.Length ? kept : new T[from.Length];
            from.CopyTo(into);
            return into;
        }

        public static void Clear()
        {
            t_triangles = null;
            t_height = t_gx = t_gz = null;
            t_state = null;
        }
    }

    internal static void ClearCaches()
    {
        RasterCache.Clear();
        NavCells.ClearPool();
        NavGroundCache.Clear();
        t_dist = null;
        t_work = null;
        t_targets = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MarkObstacles(ReadOnlySpan<WorldShape> obstacles, NavBuildSettings s)
    {
        foreach (ref readonly var o in obstacles)
        {
            int x0 = Math.Max(CellX(o.Min.X), 0), x1 = Math.Min(CellX(o.Max.X), Nx - 1);
            int z0 = Math.Max(CellZ(o.Min.Z), 0), z1 = Math.Min(CellZ(o.Max.Z), Nz - 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * Nx + x;
                    if (_state[c] != Walkable) continue;
                    var p0 = new Vector3(CenterX(x), _height[c] + 0.02f, CenterZ(z));
                    var p1 = p0 + new Vector3(0, s.Height, 0);
                    if (ShapeMath.SegmentBoxDistanceSq(p0, p1, o) <= 1e-6f) _state[c] = Blocked;
                }
        }
    }

    bool Connected(int a, int b) =>
        _state[a] == Walkable && _state[b] == Walkable && MathF.Abs(_height[a] - _height[b]) <= Climb;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Erode(float radius)
    {
        int n = Nx * Nz;
        var dist = NavCells.Scratch(ref t_dist, n);
        const float Far = 1e9f;
        for (int z = 0; z < Nz; z++)
            for (int x = 0; x < Nx; x++)
            {
                int c = z * Nx + x;
                if (_state[c] != Walkable) { dist[c] = -1; continue; }
                bool edge = x == 0 || z == 0 || x == Nx - 1 || z == Nz - 1;
                for (int d = 0; d < 4 && !edge; d++)
                    if (!Connected(c, c + Dx[d] + Dz[d] * Nx)) edge = true;
                dist[c] = edge ? 0 : Far;
            }
        const float D1 = 1f, D2 = 1.41421356f;
        for (int z = 0; z < Nz; z++)
            for (int x = 0; x < Nx; x++)
            {
                int c = z * Nx + x;
                if (dist[c] <= 0) continue;
                float v = dist[c];
                if (x > 0) v = Relax(v, dist[c - 1], D1);
                if (z > 0) v = Relax(v, dist[c - Nx], D1);
                if (x > 0 && z > 0) v = Relax(v, dist[c - Nx - 1], D2);
                if (x < Nx - 1 && z > 0) v = Relax(v, dist[c - Nx + 1], D2);
                dist[c] = v;
            }
        for (int z = Nz - 1; z >= 0; z--)
            for (int x = Nx - 1; x >= 0; x--)
            {
                int c = z * Nx + x;
                if (dist[c] <= 0) continue;
                float v = dist[c];
                if (x < Nx - 1) v = Relax(v, dist[c + 1], D1);
                if (z < Nz - 1) v = Relax(v, dist[c + Nx], D1);
                if (x < Nx - 1 && z < Nz - 1) v = Relax(v, dist[c + Nx + 1], D2);
                if (x > 0 && z < Nz - 1) v = Relax(v, dist[c + Nx - 1], D2);
                dist[c] = v;
            }
        for (int c = 0; c < n; c++)
            if (dist[c] >= 0 && (dist[c] + 0.5f) * CellSize < radius - 1e-4f) _state[c] = Empty;

        static float Relax(float v, float other, float step) => other >= 0 && other + step < v ? other + step : v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (int[] start, int[] target) FindLinks(NavBuildSettings s)
    {
        var start = _cells.LinkStart;
        var targets = t_targets ??= new List<int>();
        targets.Clear();
        for (int z = 0; z < Nz; z++)
            for (int x = 0; x < Nx; x++)
            {
                int c = z * Nx + x;
                start[c] = targets.Count;
                if (_state[c] != Walkable) continue;
                for (int d = 0; d < 8; d++)
                {
                    float stepLen = CellSize * (d < 4 ? 1f : 1.41421356f);
                    int maxK = Math.Max(1, (int)(s.JumpDistance / stepLen));
                    for (int k = 1; k <= maxK; k++)
                    {
                        int mx = x + Dx[d] * k, mz = z + Dz[d] * k;
                        if (mx < 0 || mz < 0 || mx >= Nx || mz >= Nz) break;
                        int m = mz * Nx + mx;
                        if (_state[m] == Blocked) break;
                        if (_state[m] != Walkable) continue;
                        float dh = MathF.Abs(_height[m] - _height[c]);
                        if (dh > Climb && dh <= s.DropHeight) targets.Add(m);
                        break;
                    }
                }
            }
        start[Nx * Nz] = targets.Count;
        return (start, targets.Count == 0 ? [] : targets.ToArray());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Label()
    {
        Array.Fill(_component, -1);
        int n = _state.Length;
        var work = NavCells.Scratch(ref t_work, n);
        int label = 0;
        for (int c0 = 0; c0 < n; c0++)
        {
            if (_state[c0] != Walkable || _component[c0] >= 0) continue;
            _component[c0] = label;
            int top = 0;
            work[top++] = c0;
            while (top > 0)
            {
                int c = work[--top];
                int z = Math.DivRem(c, Nx, out int x);
                for (int d = 0; d < 4; d++)
                {
                    int nx = x + Dx[d], nz = z + Dz[d];
                    if (nx < 0 || nz < 0 || nx >= Nx || nz >= Nz) continue;
                    int m = nz * Nx + nx;
                    if (_component[m] < 0 && Connected(c, m)) { _component[m] = label; work[top++] = m; }
                }
                for (int l = _linkStart[c]; l < _linkStart[c + 1]; l++)
                {
                    int m = _linkTarget[l];
                    if (_component[m] < 0) { _component[m] = label; work[top++] = m; }
                }
            }
            label++;
        }
        // links are found in both directions, so one flood covers a component
        // nearest walkable cell of every cell: breadth-first from all walkable cells (every cell enters once)
        Array.Fill(_nearest, -1);
        int head = 0, tail = 0;
        for (int c = 0; c < n; c++)
            if (_state[c] == Walkable) { _nearest[c] = c; work[tail++] = c; }
        while (head < tail)
        {
            int c = work[head++];
            int z = Math.DivRem(c, Nx, out int x);
            for (int d = 0; d < 8; d++)
            {
                int nx = x + Dx[d], nz = z + Dz[d];
                if (nx < 0 || nz < 0 || nx >= Nx || nz >= Nz) continue;
                int m = nz * Nx + nx;
                if (_nearest[m] >= 0) continue;
                _nearest[m] = _nearest[c];
                work[tail++] = m;
            }
        }
    }

    // --- cells ---
    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    public float CenterX(int x) => OriginX + (x + 0.5f) * CellSize;
    public float CenterZ(int z) => OriginZ + (z + 0.5f) * CellSize;
    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Nx && z < Nz;

    public int CellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return InGrid(cx, cz) ? cz * Nx + cx : -1;
    }

    public bool IsWalkable(int cell) => cell >= 0 && _state[cell] == Walkable;
    public byte StateOf(int cell) => _state[cell];
    public int ComponentOf(int cell) => cell >= 0 ? _component[cell] : -1;

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Nx, z = cell / Nx;
        return new Vector3(CenterX(x), _height[cell], CenterZ(z));
    }

    /// <summary>Ground height at (x, z) using the plane of the cell the point lies in.</summary>
    public float HeightAt(int cell, float x, float z)
    {
        int cx = cell % Nx, cz = cell / Nx;
        return _height[cell] + _gx[cell] * (x - CenterX(cx)) + _gz[cell] * (z - CenterZ(cz));
    }

    public bool Contains(Vector3 p, float margin) =>
        p.X >= OriginX - margin && p.Z >= OriginZ - margin &&
        p.X <= OriginX + Nx * CellSize + margin && p.Z <= OriginZ + Nz * CellSize + margin;

    /// <summary>Nearest point on the walkable ground: the point itself when its cell is walkable.</summary>
    public bool Snap(Vector3 p, out Vector3 snapped, out int cell)
    {
        int cx = Math.Clamp(CellX(p.X), 0, Nx - 1), cz = Math.Clamp(CellZ(p.Z), 0, Nz - 1);
        int c = cz * Nx + cx;
        bool inside = cx == CellX(p.X) && cz == CellZ(p.Z);
        cell = _nearest[c];
        if (cell < 0) { snapped = p; return false; }
        if (cell == c && inside) snapped = new Vector3(p.X, HeightAt(c, p.X, p.Z), p.Z);
        else snapped = CellCenter(cell);
        return true;
    }

    /// <summary>Whether an agent can walk straight from a to b without leaving the ground or stepping too high.</summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        int x = CellX(a.X), z = CellZ(a.Z);
        int tx = CellX(b.X), tz = CellZ(b.Z);
        if (!InGrid(x, z) || !InGrid(tx, tz)) return false;
        int cur = z * Nx + x;
        if (_state[cur] != Walkable) return false;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = MathF.Abs(dx) > 1e-9f ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = MathF.Abs(dz) > 1e-9f ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float nextX = dx > 0 ? OriginX + (x + 1) * CellSize : OriginX + x * CellSize;
        float nextZ = dz > 0 ? OriginZ + (z + 1) * CellSize : OriginZ + z * CellSize;
        float tmx = MathF.Abs(dx) > 1e-9f ? (nextX - a.X) / dx : float.PositiveInfinity;
        float tmz = MathF.Abs(dz) > 1e-9f ? (nextZ - a.Z) / dz : float.PositiveInfinity;
        int guard = Nx + Nz + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!InGrid(x, z)) return false;
            int next = z * Nx + x;
            if (!Connected(cur, next)) return false;
            cur = next;
        }
        return x == tx && z == tz;
    }

    /// <summary>A* from the cell of <paramref name="from"/> to the cell of <paramref name="to"/> (both already on
    /// the ground), then straightened into corners. The last corner is <paramref name="to"/>, or the reachable
    /// point nearest to it. Returns false when <paramref name="from"/> is not on walkable ground.</summary>
    public bool FindPath(Vector3 from, int fromCell, Vector3 to, int toCell, List<NavCorner> corners)
    {
        corners.Clear();
        if (!IsWalkable(fromCell) || !IsWalkable(toCell)) return false;
        if (ComponentOf(fromCell) != ComponentOf(toCell))
        {
            toCell = NearestInComponent(toCell, ComponentOf(fromCell));
            if (toCell < 0) return false;
            to = CellCenter(toCell);
        }
        if (fromCell == toCell || LineClear(from, to))
        {
            corners.Add(new NavCorner { Position = to });
            return true;
        }
        if (!Search(fromCell, toCell)) return false;
        var cellPath = _cells.CellPath;
        cellPath.Clear();
        for (int c = toCell; c != fromCell; c = _from[c]) cellPath.Add(c);
        cellPath.Add(fromCell);
        cellPath.Reverse();
        Straighten(from, to, corners);
        return true;
    }

    int NearestInComponent(int target, int component)
    {
        var p = CellCenter(target);
        int best = -1;
        float bestD = float.MaxValue;
        for (int c = 0; c < _component.Length; c++)
        {
            if (_component[c] != component) continue;
            var q = CellCenter(c);
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % Nx - b % Nx), dz = Math.Abs(a / Nx - b / Nx);
        return CellSize * (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz));
    }

    bool Search(int start, int goal)
    {
        _cells.SearchId++;
        int heapCount = 0;
        Visit(start, 0, start);
        Push(ref heapCount, start, Heuristic(start, goal));
        while (heapCount > 0)
        {
            int c = Pop(ref heapCount);
            if (_closed[c]) continue;
            _closed[c] = true;
            if (c == goal) return true;
            int x = c % Nx, z = c / Nx;
            float gc = _g[c];
            for (int d = 0; d < 8; d++)
            {
                int nx = x + Dx[d], nz = z + Dz[d];
                if (!InGrid(nx, nz)) continue;
                int m = nz * Nx + nx;
                if (!Connected(c, m)) continue;
                if (d >= 4 && (!Connected(c, z * Nx + nx) || !Connected(c, nz * Nx + x))) continue; // no corner cutting
                Relax(ref heapCount, c, m, gc + CellSize * (d < 4 ? 1f : 1.41421356f), goal);
            }
            for (int l = _linkStart[c]; l < _linkStart[c + 1]; l++)
            {
                int m = _linkTarget[l];
                Relax(ref heapCount, c, m, gc + Vector3.Distance(CellCenter(c), CellCenter(m)), goal);
            }
        }
        return false;
    }

    void Visit(int c, float g, int from)
    {
        _stamp[c] = _cells.SearchId;
        _g[c] = g;
        _from[c] = from;
        _closed[c] = false;
    }

    void Relax(ref int heapCount, int c, int m, float g, int goal)
    {
        if (_stamp[m] == _cells.SearchId && (_closed[m] || _g[m] <= g)) return;
        Visit(m, g, c);
        Push(ref heapCount, m, g + Heuristic(m, goal));
    }

    void Push(ref int count, int cell, float key)
    {
        if (count == _cells.Heap.Length)
        {
            Array.Resize(ref _cells.Heap, count * 2);
            Array.Resize(ref _cells.HeapKey, count * 2);
        }
        var heap = _cells.Heap;
        var heapKey = _cells.HeapKey;
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heap[i] = cell; heapKey[i] = key;
    }

    int Pop(ref int count)
    {
        var heap = _cells.Heap;
        var heapKey = _cells.HeapKey;
        int top = heap[0];
        count--;
        if (count > 0)
        {
            int cell = heap[count];
            float key = heapKey[count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= count) break;
                int r = l + 1;
                int m = r < count && heapKey[r] < heapKey[l] ? r : l;
                if (heapKey[m] >= key) break;
                heap[i] = heap[m]; heapKey[i] = heapKey[m];
                i = m;
            }
            heap[i] = cell; heapKey[i] = key;
        }
        return top;
    }

    bool IsLink(int a, int b)
    {
        if (Math.Abs(a % Nx - b % Nx) <= 1 && Math.Abs(a / Nx - b / Nx) <= 1 && Connected(a, b)) return false;
        for (int l = _linkStart[a]; l < _linkStart[a + 1]; l++)
            if (_linkTarget[l] == b) return true;
        return false;
    }

    /// <summary>Turns the cell path into corners: within each stretch between links, keep only the
    /// cells where a straight line no longer fits.</summary>
    void Straighten(Vector3 from, Vector3 to, List<NavCorner> corners)
    {
        var anchor = from;
        int i = 0;
        var cellPath = _cells.CellPath;
        int last = cellPath.Count - 1;
        while (i < last)
        {
            // end of this walkable stretch: the first link after i, or the goal
            int end = i;
            while (end < last && !IsLink(cellPath[end], cellPath[end + 1])) end++;
            var endPoint = end == last ? to : CellCenter(cellPath[end]);
            int k = i;
            while (k < end)
            {
                if (LineClear(anchor, endPoint)) break;
                int far = k + 1;
                while (far + 1 <= end && LineClear(anchor, CellCenter(cellPath[far + 1]))) far++;
                anchor = CellCenter(cellPath[far]);
                corners.Add(new NavCorner { Position = anchor });
                k = far;
            }
            if (end == last)
            {
                corners.Add(new NavCorner { Position = to });
                return;
            }
            corners.Add(new NavCorner { Position = endPoint, LinkStart = true });
            anchor = CellCenter(cellPath[end + 1]);
            if (end + 1 == last) { corners.Add(new NavCorner { Position = to }); return; }
            corners.Add(new NavCorner { Position = anchor });
            i = end + 1;
        }
        corners.Add(new NavCorner { Position = to });
    }

    /// <summary>Links for drawing and tests: start and end cell centres.</summary>
    public void GetLinks(List<(Vector3 from, Vector3 to)> into)
    {
        for (int c = 0; c < Nx * Nz; c++)
            for (int l = _linkStart[c]; l < _linkStart[c + 1]; l++)
                into.Add((CellCenter(c), CellCenter(_linkTarget[l])));
    }
}
