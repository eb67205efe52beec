using System.Numerics;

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
/// This file holds the grid's cells; building and path search have files of their own.
/// </summary>
internal sealed partial class NavGrid
{
    public const byte Empty = 0, Walkable = 1, Blocked = 2;
    static readonly int[] _dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] _dz = [0, 0, 1, -1, 1, -1, 1, -1];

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

    /// <summary>The same ground moved along x to start at <paramref name="originX"/>: the cells are shared, not copied.</summary>
    public NavGrid MovedTo(float originX) => new(originX, OriginZ, CellSize, Nx, Nz, Climb, _cells);

    public bool SharesCellsWith(NavGrid other) => _cells == other._cells;

    /// <summary>Counts one more holder of the cells (a surface or the shared-ground cache).</summary>
    public void Retain() => _cells.Refs++;

    /// <summary>One holder let go; the last one hands the cells back for the next build.</summary>
    public void Release() => _cells.Release();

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

    /// <summary>Nearest point on the walkable ground: the point itself when its cell is walkable, else the
    /// closest point of the nearest walkable cell, so a point beside the ground keeps its place along the edge.</summary>
    public bool Snap(Vector3 p, out Vector3 snapped, out int cell)
    {
        int cx = Math.Clamp(CellX(p.X), 0, Nx - 1), cz = Math.Clamp(CellZ(p.Z), 0, Nz - 1);
        int c = cz * Nx + cx;
        bool inside = cx == CellX(p.X) && cz == CellZ(p.Z);
        cell = _nearest[c];
        if (cell < 0) { snapped = p; return false; }
        if (cell == c && inside)
        {
            snapped = new Vector3(p.X, HeightAt(c, p.X, p.Z), p.Z);
            return true;
        }
        cell = ClosestWalkable(p, cell);
        snapped = ClosestPointIn(cell, p);
        return true;
    }

    // Widest search box in cells; beyond it the fill's estimate stands (only points far off the ground get there).
    const int MaxSnapSpan = 48;

    /// <summary>The walkable cell closest to <paramref name="p"/> in the plane. The fill's nearest cell, found by
    /// 8-neighbour steps, bounds the distance; every cell within that bound is then measured exactly, so ties of
    /// the fill do not pull points to one side.</summary>
    int ClosestWalkable(Vector3 p, int estimate)
    {
        float bound = MathF.Sqrt(FlatDistanceSq(estimate, p));
        int x0 = Math.Max(CellX(p.X - bound), 0), x1 = Math.Min(CellX(p.X + bound), Nx - 1);
        int z0 = Math.Max(CellZ(p.Z - bound), 0), z1 = Math.Min(CellZ(p.Z + bound), Nz - 1);
        if (x1 - x0 > MaxSnapSpan || z1 - z0 > MaxSnapSpan) return estimate;
        int best = estimate;
        float bestD = FlatDistanceSq(estimate, p);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int m = z * Nx + x;
                if (_state[m] != Walkable) continue;
                float d = FlatDistanceSq(m, p);
                if (d < bestD) { bestD = d; best = m; }
            }
        return best;
    }

    /// <summary>Squared flat distance from <paramref name="p"/> to the square of <paramref name="cell"/>.</summary>
    float FlatDistanceSq(int cell, Vector3 p)
    {
        int x = cell % Nx, z = cell / Nx;
        float dx = MathF.Max(MathF.Max(OriginX + x * CellSize - p.X, p.X - (OriginX + (x + 1) * CellSize)), 0);
        float dz = MathF.Max(MathF.Max(OriginZ + z * CellSize - p.Z, p.Z - (OriginZ + (z + 1) * CellSize)), 0);
        return dx * dx + dz * dz;
    }

    /// <summary>The point of <paramref name="cell"/> closest to <paramref name="p"/> on its ground, kept a hair
    /// inside the cell so that looking it up again finds the same cell.</summary>
    Vector3 ClosestPointIn(int cell, Vector3 p)
    {
        int x = cell % Nx, z = cell / Nx;
        float inset = CellSize * 0.01f;
        float px = Math.Clamp(p.X, OriginX + x * CellSize + inset, OriginX + (x + 1) * CellSize - inset);
        float pz = Math.Clamp(p.Z, OriginZ + z * CellSize + inset, OriginZ + (z + 1) * CellSize - inset);
        return new Vector3(px, HeightAt(cell, px, pz), pz);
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
}
