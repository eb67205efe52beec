using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The trigger pass's broad phase for many colliders: boxes binned by the ground cells (x and z) they cover,
/// so a moved collider is tested only against the boxes in its own cells. Cost grows with the colliders,
/// not with their square.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>From this many colliders on the trigger pass uses the grid; below it the eight-wide sweep is cheaper.</summary>
    internal int GridMinColliders { get; set; } = DefaultGridMinColliders;
    internal const int DefaultGridMinColliders = 256;

    // Cells about the size of a trigger volume, so an agent's box covers one or two of them.
    const float GridCell = 4f;
    // A box over more cells than this (a long trigger, a ground plate) is tested against every moved collider.
    const int MaxCellsPerBox = 32;
    const float FarCoordinate = 1e8f;

    // bucket b holds gridItems[gridStart[b] .. gridStart[b + 1]); buckets are cells hashed into a table
    int[] _gridStart = new int[1025];
    int[] _gridItems = new int[1024];
    int[] _gridSeen = new int[256];
    // each box's cells: x0, x1, z0, z1 (x0 = int.MinValue: not worked out, int.MaxValue: a wide box),
    // and the box (min x, max x, min z, max z) they were worked out for
    int[] _gridRange = NewRanges(1024);
    float[] _gridBox = new float[1024];

    static int[] NewRanges(int size)
    {
        var r = new int[size];
        Array.Fill(r, int.MinValue);
        return r;
    }
    int _gridToken;
    readonly List<int> _gridWide = new(32);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PairsByGrid(List<Collider> moved, int p)
    {
        int n = _colliders.Count;
        int buckets = 1024;
        while (buckets < n * 2) buckets *= 2;
        // two tables of buckets: triggers first, then the shapes that pair only with triggers, so a
        // mover that is no trigger never walks past the throng of plain shapes around it
        int table = 2 * buckets;
        if (_gridStart.Length < table + 1) _gridStart = new int[table + 1];
        if (_gridSeen.Length < n) _gridSeen = new int[Math.Max(n, _gridSeen.Length * 2)];
        if (_gridRange.Length < 4 * n)
        {
            _gridRange = NewRanges(Math.Max(4 * n, _gridRange.Length * 2));
            _gridBox = new float[_gridRange.Length];
        }
        var start = _gridStart;
        var range = _gridRange;
        Array.Clear(start, 0, table + 1);
        _gridWide.Clear();
        int mask = buckets - 1;

        // each box's cells once, then count and place (counting sort by bucket); boxes nobody may pair
        // with stay out, boxes over many cells go to the wide list
        int items = 0;
        var box = _gridBox;
        for (int k = 0; k < n; k++)
        {
            int at = 4 * k;
            if (_okAny[k] == 0 && _okTrigger[k] == 0) { range[at] = int.MinValue; continue; }
            // most boxes stand still: their cells are the ones worked out last time
            if (box[at] != _minX[k] || box[at + 1] != _maxX[k] || box[at + 2] != _minZ[k] || box[at + 3] != _maxZ[k] || range[at] == int.MinValue)
            {
                (box[at], box[at + 1], box[at + 2], box[at + 3]) = (_minX[k], _maxX[k], _minZ[k], _maxZ[k]);
                if (Cells(k, out int cx0, out int cx1, out int cz0, out int cz1)) (range[at], range[at + 1], range[at + 2], range[at + 3]) = (cx0, cx1, cz0, cz1);
                else (range[at], range[at + 1]) = (int.MaxValue, int.MaxValue);
            }
            int x0 = range[at];
            if (x0 == int.MaxValue) { _gridWide.Add(k); continue; }
            int x1 = range[at + 1], z0 = range[at + 2], z1 = range[at + 3];
            int half = _okTrigger[k] != 0 ? 0 : buckets;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) { start[half + Bucket(x, z, mask) + 1]++; items++; }
        }
        for (int b = 0; b < table; b++) start[b + 1] += start[b];
        if (_gridItems.Length < items) _gridItems = new int[Math.Max(items, _gridItems.Length * 2)];
        var fill = _gridItems;
        for (int k = 0; k < n; k++)
        {
            int at = 4 * k;
            if (range[at] == int.MinValue || range[at] == int.MaxValue || (_okAny[k] == 0 && _okTrigger[k] == 0)) continue;
            int half = _okTrigger[k] != 0 ? 0 : buckets;
            for (int z = range[at + 2]; z <= range[at + 3]; z++)
                for (int x = range[at]; x <= range[at + 1]; x++) fill[start[half + Bucket(x, z, mask)]++] = k;
        }
        // start[b] now holds the end of bucket b; bucket b begins where bucket b - 1 ends
        var mv = _movedIn;
        var seen = _gridSeen;
        for (int m = 0; m < moved.Count; m++)
        {
            var a = moved[m];
            int ia = a.WorldIndex;
            if ((_flags[ia] & MeshFlag) != 0) continue;
            bool trigger = (_flags[ia] & TriggerFlag) != 0;
            // a trigger pairs with any shape, anything else only with triggers
            var ok = trigger ? _okAny : _okTrigger;
            int halves = trigger ? 2 : 1;
            int token = ++_gridToken;
            if (token == int.MaxValue) { Array.Clear(seen); _gridToken = token = 1; }
            foreach (int k in _gridWide) Test(a, ia, k, ok, p, mv, seen, token);
            if (!Cells(ia, out int x0, out int x1, out int z0, out int z1))
            {
                // a wide mover: every box
                for (int k = 0; k < n; k++) Test(a, ia, k, ok, p, mv, seen, token);
                continue;
            }
            for (int h = 0; h < halves; h++)
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int b = h * buckets + Bucket(x, z, mask);
                        for (int at = b == 0 ? 0 : start[b - 1], end = start[b]; at < end; at++) Test(a, ia, fill[at], ok, p, mv, seen, token);
                    }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Test(Collider a, int ia, int k, int[] ok, int p, int[] mv, int[] seen, int token)
    {
        if (seen[k] == token) return;
        seen[k] = token;
        // a pair of two moved colliders is found from the lower index
        if (k == ia || ok[k] == 0 || (mv[k] == p && k < ia)) return;
        if (_minX[k] > _maxX[ia] || _maxX[k] < _minX[ia] || _minZ[k] > _maxZ[ia] || _maxZ[k] < _minZ[ia] || _minY[k] > _maxY[ia] || _maxY[k] < _minY[ia]) return;
        ConsiderTriggerPair(a, _colliders[k]);
    }

    /// <summary>The cells a box covers; false for a box over too many cells (or not finite), kept apart.</summary>
    bool Cells(int k, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        float lx = _minX[k], hx = _maxX[k], lz = _minZ[k], hz = _maxZ[k];
        if (!(hx - lx <= MaxCellsPerBox * GridCell) || !(hz - lz <= MaxCellsPerBox * GridCell)) return false;
        // far out of any course (or not a number): kept apart rather than overflowing a cell index
        if (!(MathF.Abs(lx) < FarCoordinate && MathF.Abs(hx) < FarCoordinate && MathF.Abs(lz) < FarCoordinate && MathF.Abs(hz) < FarCoordinate)) return false;
        x0 = (int)MathF.Floor(lx / GridCell); x1 = (int)MathF.Floor(hx / GridCell);
        z0 = (int)MathF.Floor(lz / GridCell); z1 = (int)MathF.Floor(hz / GridCell);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerBox;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Bucket(int x, int z, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;
}
