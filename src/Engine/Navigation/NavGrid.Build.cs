/*
 * Turns triangles and boxes into a walkable height grid with links and connectivity labels. Build
 * sizes the grid with Extent, fills the ground from RasterCache or through Rasterize and
 * PickGround, then runs MarkObstacles, Erode, FindLinks and Label. That order matters: erosion
 * measures from the cells the obstacles took away, links start and land on cells that survived
 * erosion, and labels flood across the links. Scratch buffers and the last rasterised ground are
 * kept per thread, and ForgetOtherRuns drops cached ground when the engine run changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Building the grid: rasterising the ground, marking obstacles, eroding by the agent radius, links and labels.</summary>
internal sealed partial class NavGrid
{
    struct Span
    {
        public int Cell;
        public float H, Gx, Gz;
        public bool Walk;
    }

    /// <summary>Builds the grid from world triangles (three vertices each) and blocking boxes.</summary>
    // Runs once per surface and scene: optimise at once rather than starting in the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavGrid? Build(ReadOnlySpan<Vector3> triangles, ReadOnlySpan<WorldShape> obstacles, NavBuildSettings s, float cellSize)
    {
        // Must come before the grid rents cells or asks the raster cache, so that nothing kept
        // from another run gets into this build.
        ForgetOtherRuns();
        if (!Extent(triangles, cellSize, out float ox, out float oz, out float cs, out int nx, out int nz)) return null;
        // The clamp to 89 degrees keeps the tangent finite.
        float slopeTan = MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 89f) * MathF.PI / 180f);
        // Climb is the step height plus what the steepest allowed slope rises across one cell,
        // with 1% for rounding; without it, neighbouring cells on a legal ramp would not connect.
        // With a step of 0.4, cells of 0.25 and 45 degrees it is 0.4 + 0.25 * 1.01 = 0.6525.
        var grid = new NavGrid(ox, oz, cs, nx, nz, s.StepHeight + cs * slopeTan * 1.01f, NavCells.Rent(nx * nz));
        if (!RasterCache.TryRestore(grid, triangles, s))
        {
            grid.Rasterize(triangles, s);
            // Stored before the obstacles are marked, because the steps below change the cell
            // states and the cache must hold bare ground.
            RasterCache.Store(grid, triangles, s);
        }
        grid.MarkObstacles(obstacles, s);
        grid.Erode(s.Radius);
        (grid._linkStart, grid._linkTarget) = grid.FindLinks(s);
        grid.Label();
        // FindLinks makes a new target array, so the shared storage has to be pointed at it too:
        // MovedTo builds its copies from _cells, not from this grid's fields.
        grid._cells.LinkStart = grid._linkStart;
        grid._cells.LinkTarget = grid._linkTarget;
        return grid;
    }

    // Rasterising scratch, kept between builds: a scene builds several surfaces in a row.
    [ThreadStatic] static float[]? _dist;
    /// <summary>
    /// Used by Label first as a stack and then as a queue.
    /// </summary>
    [ThreadStatic] static int[]? _work;
    [ThreadStatic] static List<int>? _targets;
    /// <summary>
    /// Grows as needed; entries beyond the current count are leftovers from earlier builds.
    /// </summary>
    [ThreadStatic] static Span[]? _spans;
    [ThreadStatic] static int[]? _cellStart;
    [ThreadStatic] static int[]? _order;

    /// <summary>
    /// Samples each triangle at the cell centres it covers, collects the hits as spans, groups them
    /// by cell and lets PickGround choose one per cell. Steep and down-facing triangles give spans
    /// too: nobody can stand on them, but they limit the headroom of what lies below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Rasterize(ReadOnlySpan<Vector3> tris, NavBuildSettings s)
    {
        // The small allowance lets a triangle lying exactly at the slope limit pass despite
        // rounding.
        float cosMax = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        var spans = _spans ??= new Span[1024];
        int count = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = tris[t]; var b = tris[t + 1]; var c = tris[t + 2];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // Drops triangles without area as well as those with a NaN or infinite vertex, whose
            // normal would be meaningless.
            if (len < 1e-9f || !float.IsFinite(len)) continue;
            n /= len;
            if (MathF.Abs(n.Y) < 1e-4f) continue; // vertical: covers no cell centre
            bool walk = n.Y >= cosMax;
            // Height change per unit of x and z on the triangle's plane, which HeightAt uses
            // later. A normal of (-0.6, 0.8, 0) gives gx = 0.75.
            float gx = -n.X / n.Y, gz = -n.Z / n.Y;
            int x0 = CellX(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = CellZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            // Twice the signed area seen from above. Its sign follows the winding, and dividing by
            // it makes the weights below positive inside for either winding.
            float area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(area) < 1e-12f) continue;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Nz - 1); z++)
                for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Nx - 1); x++)
                {
                    float px = CenterX(x), pz = CenterZ(z);
                    // Barycentric weights of the cell centre for a, b and c. The slightly negative
                    // limit accepts centres on an edge, so two triangles sharing that edge leave
                    // no gap; both may then add a span, which PickGround tolerates.
                    float w0 = ((b.X - px) * (c.Z - pz) - (c.X - px) * (b.Z - pz)) / area;
                    float w1 = ((c.X - px) * (a.Z - pz) - (a.X - px) * (c.Z - pz)) / area;
                    float w2 = 1 - w0 - w1;
                    const float E = -1e-5f;
                    if (w0 < E || w1 < E || w2 < E) continue;
                    if (count == spans.Length) Array.Resize(ref spans, count * 2);
                    spans[count++] = new Span { Cell = z * Nx + x, H = w0 * a.Y + w1 * b.Y + w2 * c.Y, Gx = gx, Gz = gz, Walk = walk };
                }
        }
        // Resize may have replaced the local array, so the larger one is kept for the next build.
        _spans = spans;
        // NaN marks cells without ground, and any height comparison with it is false.
        Array.Fill(_height, float.NaN);
        if (count == 0) return;

        // Group the spans by cell (counting sort), then order each cell's few spans by height.
        int cells = Nx * Nz;
        var cellStart = _cellStart is { } cs && cs.Length >= cells + 1 ? cs : _cellStart = new int[cells + 1];
        var order = _order is { } o && o.Length >= count ? o : _order = new int[Math.Max(count, spans.Length)];
        // The kept array may be longer than this grid needs, and the counts must start from zero.
        Array.Clear(cellStart, 0, cells + 1);
        // Counts go one slot up, so the running sum turns cellStart[c] into the start of cell c,
        // and placing the spans then moves it to the end. For three cells with 2, 0 and 1 spans:
        // counts 0 2 0 1, sums 0 2 2 3, after placing 2 2 3 3.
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
        // Insertion sort of order[i..j) by height, lowest first; the spans themselves stay where
        // they are.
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
            // The first span more than 0.05 above decides the headroom; closer ones count as the
            // same surface, such as two triangles meeting at an edge. With walkable spans at 0,
            // 0.02 and 1 and an agent height of 2, the lower two fail against the one at 1, which
            // has nothing above it and becomes the ground.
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
    /// The ground of the last rasterised triangle set. The agent types of one lane share their ground and
    /// differ only in obstacles, so the second surface of a lane copies the first one's cells.
    /// </summary>
    static class RasterCache
    {
        [ThreadStatic] static Vector3[]? _triangles;
        [ThreadStatic] static float[]? _height, _gx, _gz;
        [ThreadStatic] static byte[]? _state;
        /// <summary>
        /// Part of the cache key; _height2 holds the agent height, which decides the headroom test.
        /// Step height and radius are not in the key because rasterising does not read them.
        /// </summary>
        [ThreadStatic] static float _originX, _originZ, _cellSize, _maxSlope, _height2;
        [ThreadStatic] static int _nx, _nz;

        public static bool TryRestore(NavGrid g, ReadOnlySpan<Vector3> tris, NavBuildSettings s)
        {
            if (_triangles == null || _height == null || _gx == null || _gz == null || _state == null) return false;
            // Comparing bytes demands the exact same vertices in the same order, and also lets a
            // NaN match itself, which float equality would not.
            if (_nx != g.Nx || _nz != g.Nz || _originX != g.OriginX || _originZ != g.OriginZ || _cellSize != g.CellSize ||
                _maxSlope != s.MaxSlope || _height2 != s.Height || !System.Runtime.InteropServices.MemoryMarshal.AsBytes(tris).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_triangles.AsSpan()))) return false;
            // Copied rather than shared, since marking obstacles and eroding go on to change this
            // grid's states.
            _height.CopyTo(g._height, 0);
            _gx.CopyTo(g._gx, 0);
            _gz.CopyTo(g._gz, 0);
            _state.CopyTo(g._state, 0);
            return true;
        }

        public static void Store(NavGrid g, ReadOnlySpan<Vector3> tris, NavBuildSettings s)
        {
            // Refill the kept copies in place: a scene's grids all have the same size.
            _triangles = CopyInto(_triangles, tris);
            _height = CopyInto(_height, g._height);
            _gx = CopyInto(_gx, g._gx);
            _gz = CopyInto(_gz, g._gz);
            _state = CopyInto(_state, g._state);
            (_originX, _originZ, _cellSize, _maxSlope, _height2, _nx, _nz) = (g.OriginX, g.OriginZ, g.CellSize, s.MaxSlope, s.Height, g.Nx, g.Nz);
        }

        static T[] CopyInto<T>(T[]? kept, ReadOnlySpan<T> from)
        {
            // The length must match exactly, not just suffice: TryRestore compares and copies
            // whole arrays.
            var into = kept != null && kept.Length == from.Length ? kept : new T[from.Length];
            from.CopyTo(into);
            return into;
        }

        public static void Clear()
        {
            // With the arrays gone TryRestore fails at its first test, so the remaining key values
            // need no reset.
            _triangles = null;
            _height = _gx = _gz = null;
            _state = null;
        }
    }

    [ThreadStatic] static long _cachesRun;

    /// <summary>The ground caches of this thread belong to the run that filled them: a new run starts without them.</summary>
    internal static void ForgetOtherRuns()
    {
        long run = EngineContext.Current.Id;
        if (_cachesRun == run) return;
        ClearCaches();
        _cachesRun = run;
    }

    internal static void ClearCaches()
    {
        RasterCache.Clear();
        NavCells.ClearPool();
        NavGroundCache.Clear();
        _dist = null;
        _work = null;
        _targets = null;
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
            // Bad vertices must not stretch the bounds; Rasterize drops their triangles as well.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) continue;
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
        }
        // Still true from the starting values when no vertex was finite.
        if (minX > maxX) return false;
        cs = MathF.Max(cellSize, 0.01f);
        // Caps the grid by enlarging the cells, so the resulting size can exceed the requested
        // one. For 1000 by 1000 units at 0.25 there would be about 16 million cells; 0.375 gives
        // 7.1 million and 0.5625 gives 3.2 million, which fits.
        const long MaxCells = 4_000_000;
        while ((long)((maxX - minX) / cs + 3) * (long)((maxZ - minZ) / cs + 3) > MaxCells) cs *= 1.5f;
        // The extra cells leave a rim around the ground. A width of 10 with cells of 1 gives 13
        // columns starting one cell before the minimum: the maximum falls in column 11, and column
        // 12 stays free.
        nx = (int)((maxX - minX) / cs) + 3;
        nz = (int)((maxZ - minZ) / cs) + 3;
        originX = minX - cs;
        originZ = minZ - cs;
        return true;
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
                    // The agent is tested as an upright segment at the cell centre; its radius is
                    // left to Erode. Lifting it by 0.02 keeps a box whose top is level with the
                    // ground from blocking.
                    var p0 = new Vector3(CenterX(x), _height[c] + 0.02f, CenterZ(z));
                    var p1 = p0 + new Vector3(0, s.Height, 0);
                    // Blocked differs from Empty in FindLinks: a link may cross empty cells but
                    // not blocked ones.
                    if (ShapeMath.SegmentBoxDistanceSq(p0, p1, o) <= 1e-6f) _state[c] = Blocked;
                }
        }
    }

    /// <summary>
    /// Tests state and height alone, so the caller must pass valid indices and see to it that the
    /// cells are neighbours.
    /// </summary>
    bool Connected(int a, int b) =>
        _state[a] == Walkable && _state[b] == Walkable && MathF.Abs(_height[a] - _height[b]) <= Climb;

    /// <summary>
    /// Removes walkable cells too close to an edge, using a two-pass distance transform counted in
    /// cells. In dist, -1 is not walkable, 0 is an edge cell and Far is not yet reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Erode(float radius)
    {
        int n = Nx * Nz;
        var dist = NavCells.Scratch(ref _dist, n);
        const float Far = 1e9f;
        for (int z = 0; z < Nz; z++)
            for (int x = 0; x < Nx; x++)
            {
                int c = z * Nx + x;
                if (_state[c] != Walkable) { dist[c] = -1; continue; }
                // Cells on the grid's rim count as edges, which also keeps the neighbour lookup
                // below from leaving the array.
                bool edge = x == 0 || z == 0 || x == Nx - 1 || z == Nz - 1;
                for (int d = 0; d < 4 && !edge; d++)
                    if (!Connected(c, c + _dx[d] + _dz[d] * Nx)) edge = true;
                dist[c] = edge ? 0 : Far;
            }
        const float D1 = 1f, D2 = 1.41421356f;
        // The forward pass reads the four neighbours already visited in this scan order, and the
        // backward pass the other four, so both are needed for distances to spread in every
        // direction.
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
        // The half cell reaches from the centre of an edge cell to its border. With a radius of
        // 0.5 and cells of 0.25, distances 0 and 1 give 0.125 and 0.375 and are removed, while 2
        // gives 0.625 and stays.
        for (int c = 0; c < n; c++)
            if (dist[c] >= 0 && (dist[c] + 0.5f) * CellSize < radius - 1e-4f) _state[c] = Empty;

        // A negative neighbour is not walkable and passes on no distance.
        static float Relax(float v, float other, float step) => other >= 0 && other + step < v ? other + step : v;
    }

    /// <summary>
    /// Casts a ray from each walkable cell in eight directions and links it to the first walkable
    /// cell met, if the height difference is too large to step but within the drop limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (int[] start, int[] target) FindLinks(NavBuildSettings s)
    {
        var start = _cells.LinkStart;
        var targets = _targets ??= new List<int>();
        targets.Clear();
        for (int z = 0; z < Nz; z++)
            for (int x = 0; x < Nx; x++)
            {
                int c = z * Nx + x;
                // Written before the state test, so cells that are not walkable get an empty range
                // and the offsets stay continuous.
                start[c] = targets.Count;
                if (_state[c] != Walkable) continue;
                for (int d = 0; d < 8; d++)
                {
                    float stepLen = CellSize * (d < 4 ? 1f : 1.41421356f);
                    // At least one step, so a ledge between adjacent cells is found even with a
                    // short jump distance. A distance of 1 with cells of 0.25 gives 4 straight
                    // steps but 2 diagonal ones.
                    int maxK = Math.Max(1, (int)(s.JumpDistance / stepLen));
                    for (int k = 1; k <= maxK; k++)
                    {
                        int mx = x + _dx[d] * k, mz = z + _dz[d] * k;
                        if (mx < 0 || mz < 0 || mx >= Nx || mz >= Nz) break;
                        int m = mz * Nx + mx;
                        if (_state[m] == Blocked) break;
                        if (_state[m] != Walkable) continue;
                        float dh = MathF.Abs(_height[m] - _height[c]);
                        // The first walkable cell ends the ray whether or not it gets a link. The
                        // absolute difference makes links run both up and down.
                        if (dh > Climb && dh <= s.DropHeight) targets.Add(m);
                        break;
                    }
                }
            }
        // The closing entry lets start[c + 1] serve as the end of the last cell's range.
        start[Nx * Nz] = targets.Count;
        return (start, targets.Count == 0 ? [] : targets.ToArray());
    }

    /// <summary>
    /// Numbers the connected areas, then finds a nearest walkable cell for each cell. FindPath
    /// compares the numbers to tell at once whether a goal can be reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Label()
    {
        Array.Fill(_component, -1);
        int n = _state.Length;
        var work = NavCells.Scratch(ref _work, n);
        int label = 0;
        for (int c0 = 0; c0 < n; c0++)
        {
            if (_state[c0] != Walkable || _component[c0] >= 0) continue;
            // Labelled when pushed, not when popped, so a cell enters the stack once and n slots
            // are enough.
            _component[c0] = label;
            int top = 0;
            work[top++] = c0;
            while (top > 0)
            {
                int c = work[--top];
                int z = Math.DivRem(c, Nx, out int x);
                // Four directions suffice, because Search takes a diagonal step only when both
                // cells beside it connect as well.
                for (int d = 0; d < 4; d++)
                {
                    int nx = x + _dx[d], nz = z + _dz[d];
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
                int nx = x + _dx[d], nz = z + _dz[d];
                if (nx < 0 || nz < 0 || nx >= Nx || nz >= Nz) continue;
                int m = nz * Nx + nx;
                if (_nearest[m] >= 0) continue;
                // Each cell inherits the source of the cell that reached it, ignoring heights and
                // obstacles. Distance here is in eight-way steps, so Snap treats the result as an
                // estimate.
                _nearest[m] = _nearest[c];
                work[tail++] = m;
            }
        }
    }
}
