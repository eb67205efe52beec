/*
 * Finds a route between two cells and reduces it to corners. FindPath redirects an unreachable
 * goal, tries a straight line, and otherwise runs Search, follows the _from entries back into
 * CellPath and hands that to Straighten. Costs, parents and the heap live in the cell storage,
 * which moved copies of the grid share, so one search must finish and its path be read before
 * another starts. Raising SearchId makes old entries stale without clearing the arrays.
 */
using System.Numerics;

namespace Engine;

/// <summary>Path search: A* over the cells, then straightening into corners.</summary>
internal sealed partial class NavGrid
{
    /// <summary>A* from the cell of <paramref name="from"/> to the cell of <paramref name="to"/> (both already on
    /// the ground), then straightened into corners. The last corner is <paramref name="to"/>, or the reachable
    /// point nearest to it. Returns false when <paramref name="from"/> is not on walkable ground.</summary>
    public bool FindPath(Vector3 from, int fromCell, Vector3 to, int toCell, List<NavCorner> corners)
    {
        corners.Clear();
        if (!IsWalkable(fromCell) || !IsWalkable(toCell)) return false;
        // Different labels mean no route exists, so the goal moves to the closest cell that can be
        // reached instead of letting Search exhaust the whole area.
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
        // Runs from goal to start, hence the Reverse. The start is its own parent, so the loop has
        // to stop on fromCell.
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
        // Scans the whole grid by flat distance, ignoring height; on a tie the lowest index wins.
        for (int c = 0; c < _component.Length; c++)
        {
            if (_component[c] != component) continue;
            var q = CellCenter(c);
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// Length of the shortest eight-way route on an open grid: 5 columns and 2 rows apart give 5 +
    /// 0.414 * 2 = 5.83 cells. Steps and links cost at least this much, so a closed cell need not
    /// be reopened.
    /// </summary>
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
            // Relax pushes a cell again when it finds a cheaper way, so older entries for it may
            // still surface here and are dropped.
            if (_closed[c]) continue;
            _closed[c] = true;
            // Tested on leaving the heap, not on entering, since the cost is final only now.
            if (c == goal) return true;
            int x = c % Nx, z = c / Nx;
            float gc = _g[c];
            for (int d = 0; d < 8; d++)
            {
                int nx = x + _dx[d], nz = z + _dz[d];
                if (!InGrid(nx, nz)) continue;
                int m = nz * Nx + nx;
                if (!Connected(c, m)) continue;
                if (d >= 4 && (!Connected(c, z * Nx + nx) || !Connected(c, nz * Nx + x))) continue; // no corner cutting
                Relax(ref heapCount, c, m, gc + CellSize * (d < 4 ? 1f : 1.41421356f), goal);
            }
            for (int l = _linkStart[c]; l < _linkStart[c + 1]; l++)
            {
                int m = _linkTarget[l];
                // Links cost their full 3D length, height difference included.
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
        // _g and _closed mean something only when the stamp matches this search, so the stamp is
        // tested first.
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
        // Fetched after the possible resize; earlier references would point to the old arrays.
        var heap = _cells.Heap;
        var heapKey = _cells.HeapKey;
        int i = count++;
        // Moves larger parents down until the new key fits, keeping the smallest key at index 0.
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heap[i] = cell; heapKey[i] = key;
    }

    /// <summary>
    /// The caller must make sure the heap is not empty. The last entry fills the gap at the root
    /// and sinks below smaller children.
    /// </summary>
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
        // A neighbouring pair that connects is an ordinary step. Adjacent cells can still form a
        // link when their heights differ by more than Climb.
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
                // Once the end of the stretch is in a clear line no more corners are needed; the
                // end itself is added after the loop.
                if (LineClear(anchor, endPoint)) break;
                // The next path cell is accepted without a line test, so each round advances even
                // when rounding makes LineClear fail.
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
            // The corner after a link start must be its landing point, so the two are added in
            // succession.
            corners.Add(new NavCorner { Position = endPoint, LinkStart = true });
            anchor = CellCenter(cellPath[end + 1]);
            // When the link lands in the goal cell, the goal itself serves as the landing point.
            if (end + 1 == last) { corners.Add(new NavCorner { Position = to }); return; }
            corners.Add(new NavCorner { Position = anchor });
            i = end + 1;
        }
        corners.Add(new NavCorner { Position = to });
    }
}
