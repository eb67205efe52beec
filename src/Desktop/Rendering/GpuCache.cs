namespace Desktop.Rendering;

/// <summary>
/// GPU copies of engine objects keyed by identity. An object is uploaded the first time it is
/// asked for and again only when its version changes; copies nobody asked for during
/// <see cref="EvictAfterFrames"/> frames are freed, so scene loads do not pile up GPU memory.
/// </summary>
internal abstract class GpuCache<TSource, TGpu> : IDisposable where TSource : class
{
    public const int EvictAfterFrames = 300;
    private const int SweepEvery = 120;

    private sealed class Entry
    {
        public int Version;
        public bool Loaded;
        public TGpu Gpu = default!;
        public int LastUsedFrame;
    }

    private readonly Dictionary<TSource, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> _evict = new();
    private int _frame;

    public int Uploads { get; private set; }
    public int Count => _entries.Count;

    protected abstract int VersionOf(TSource source);

    /// <summary>Makes the GPU copy; <paramref name="previous"/> is the old copy when re-uploading (free or reuse it).</summary>
    protected abstract TGpu Upload(TSource source, TGpu previous, bool hadPrevious);

    protected abstract void Unload(TGpu gpu);

    public TGpu Get(TSource source)
    {
        if (!_entries.TryGetValue(source, out var entry))
        {
            entry = new Entry();
            _entries.Add(source, entry);
        }
        entry.LastUsedFrame = _frame;
        int version = VersionOf(source);
        if (!entry.Loaded || entry.Version != version)
        {
            entry.Gpu = Upload(source, entry.Gpu, entry.Loaded);
            entry.Loaded = true;
            entry.Version = version;
            Uploads++;
        }
        return entry.Gpu;
    }

    /// <summary>Call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
            return;
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames)
                _evict.Add(pair.Key);
        }
        foreach (var source in _evict)
        {
            var entry = _entries[source];
            if (entry.Loaded)
                Unload(entry.Gpu);
            _entries.Remove(source);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Loaded)
                Unload(entry.Gpu);
        }
        _entries.Clear();
    }
}
