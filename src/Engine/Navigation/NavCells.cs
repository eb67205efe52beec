namespace Engine;

/// <summary>
/// The cell storage of a navigation grid, shared by the grid and its translated copies. A scene builds
/// grids of the same size again and again; arrays this big would land on the large-object heap and
/// force full collections, so storage nobody holds any more goes back to a small pool for the next build.
/// </summary>
internal sealed class NavCells
{
    const int PoolLimit = 4;
    [ThreadStatic] static List<NavCells>? _pool;

    public readonly int Count;
    public readonly float[] Height, Gx, Gz;
    public readonly byte[] State;
    public readonly int[] Nearest, Component;
    public int[] LinkStart;
    public int[] LinkTarget = [];
    public readonly float[] G;
    public readonly int[] From, Stamp;
    public readonly bool[] Closed;
    public int SearchId;
    public int[] Heap = new int[256];
    public float[] HeapKey = new float[256];
    public readonly List<int> CellPath = new(256);
    public int Refs;

    NavCells(int n)
    {
        Count = n;
        Height = new float[n];
        Gx = new float[n];
        Gz = new float[n];
        State = new byte[n];
        Nearest = new int[n];
        Component = new int[n];
        LinkStart = new int[n + 1];
        G = new float[n];
        From = new int[n];
        Stamp = new int[n];
        Closed = new bool[n];
    }

    /// <summary>Storage for <paramref name="n"/> cells with no ground in it: from the pool when one fits.</summary>
    public static NavCells Rent(int n)
    {
        var pool = _pool;
        if (pool != null)
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                var c = pool[i];
                if (c.Count != n) continue;
                pool.RemoveAt(i);
                // A new build writes heights, links, labels and nearest cells everywhere; the rest starts empty.
                Array.Clear(c.State);
                Array.Clear(c.Gx);
                Array.Clear(c.Gz);
                c.LinkTarget = [];
                return c;
            }
        return new NavCells(n);
    }

    public void Release()
    {
        if (--Refs > 0) return;
        Refs = 0;
        var pool = _pool ??= new List<NavCells>(PoolLimit);
        if (pool.Contains(this)) return;
        if (pool.Count == PoolLimit) pool.RemoveAt(0);
        pool.Add(this);
    }

    public static void ClearPool() => _pool = null;

    /// <summary>A thread's scratch array of at least <paramref name="n"/> elements, grown when too small.</summary>
    public static T[] Scratch<T>(ref T[]? slot, int n) => slot is { } a && a.Length >= n ? a : slot = new T[n];
}
