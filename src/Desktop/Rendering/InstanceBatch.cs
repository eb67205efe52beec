namespace Desktop.Rendering;

/// <summary>One GPU mesh piece with one texture: what a single instanced draw can share (flat: every face of the piece is flat).</summary>
internal readonly record struct DrawKey(uint VertexArray, uint Texture, int IndexCount, bool FlatFaces = false);

/// <summary>Instances <paramref name="Start"/> .. Start + Count of the packed array, drawn with one key.</summary>
internal readonly record struct InstanceRun(DrawKey Key, int Start, int Count);

/// <summary>
/// A frame's instances packed for one upload, cut into runs that each become one draw call.
/// Opaque draws may be regrouped freely (the depth test sorts them out), so every draw of a key
/// joins its key's group, groups in the order first seen. Transparent draws must keep their
/// back-to-front order, so they only join the run just before them.
/// Grows as needed and then allocates nothing.
/// </summary>
internal sealed class InstanceBatch
{
    private readonly Dictionary<DrawKey, int> _groupOf = new();
    private readonly List<DrawKey> _groupKeys = new();
    private readonly List<int> _groupCounts = new();
    private int[] _itemGroup = new int[256];
    private InstanceData[] _items = new InstanceData[256];
    private int _itemCount;

    private InstanceData[] _packed = new InstanceData[256];
    private readonly List<InstanceRun> _runs = new();

    /// <summary>All instances of the frame so far, run after run.</summary>
    public ReadOnlySpan<InstanceData> Packed => _packed.AsSpan(0, PackedCount);
    public int PackedCount { get; private set; }
    public IReadOnlyList<InstanceRun> Runs => _runs;

    /// <summary>Runs before this index came from <see cref="PackGroups"/>.</summary>
    public int GroupedRunCount { get; private set; }

    public void Clear()
    {
        _groupOf.Clear();
        _groupKeys.Clear();
        _groupCounts.Clear();
        _itemCount = 0;
        PackedCount = 0;
        _runs.Clear();
        GroupedRunCount = 0;
    }

    /// <summary>An instance whose draw order does not matter.</summary>
    public void AddGrouped(DrawKey key, in InstanceData data)
    {
        if (!_groupOf.TryGetValue(key, out int group))
        {
            group = _groupKeys.Count;
            _groupOf.Add(key, group);
            _groupKeys.Add(key);
            _groupCounts.Add(0);
        }
        _groupCounts[group]++;
        Grow(ref _items, _itemCount + 1);
        Grow(ref _itemGroup, _itemCount + 1);
        _items[_itemCount] = data;
        _itemGroup[_itemCount] = group;
        _itemCount++;
    }

    /// <summary>Packs the grouped instances (one run per key); call once, before any <see cref="AddInOrder"/>.</summary>
    public void PackGroups()
    {
        int start = PackedCount;
        Grow(ref _packed, start + _itemCount);
        int first = _runs.Count;
        for (int g = 0; g < _groupKeys.Count; g++)
        {
            _runs.Add(new InstanceRun(_groupKeys[g], start, 0));
            start += _groupCounts[g];
        }
        // Instances keep their order within a group.
        for (int i = 0; i < _itemCount; i++)
        {
            int r = first + _itemGroup[i];
            var run = _runs[r];
            _packed[run.Start + run.Count] = _items[i];
            _runs[r] = run with { Count = run.Count + 1 };
        }
        PackedCount = start;
        GroupedRunCount = _runs.Count;
        _groupOf.Clear();
        _groupKeys.Clear();
        _groupCounts.Clear();
        _itemCount = 0;
    }

    /// <summary>An instance drawn after everything added before it.</summary>
    public void AddInOrder(DrawKey key, in InstanceData data)
    {
        Grow(ref _packed, PackedCount + 1);
        _packed[PackedCount] = data;
        int last = _runs.Count - 1;
        if (last >= GroupedRunCount && _runs[last].Key == key)
            _runs[last] = _runs[last] with { Count = _runs[last].Count + 1 };
        else
            _runs.Add(new InstanceRun(key, PackedCount, 1));
        PackedCount++;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
