using Raylib_cs;
using EngineMesh = Engine.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, one list of raylib meshes per submesh. A mesh is uploaded the
/// first time it is drawn and again only when its version changes; meshes nobody drew for a while
/// are freed so scene loads do not pile up GPU memory.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private sealed class Entry
    {
        public int Version = int.MinValue;
        public List<Mesh>[] Submeshes = [];
        public int LastUsedFrame;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();
    private int _frame;

    public int Uploads { get; private set; }
    public int Count => _entries.Count;

    /// <summary>The uploaded pieces of <paramref name="mesh"/>'s submeshes, uploading first when needed.</summary>
    public List<Mesh>[] Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }
        entry.LastUsedFrame = _frame;
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            Upload(mesh, entry);
        }
        return entry.Submeshes;
    }

    /// <summary>Call once per drawn frame; frees meshes that were not drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames)
                _evict.Add(pair.Key);
        }
        foreach (var mesh in _evict)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _evict.Clear();
    }

    private void Upload(EngineMesh mesh, Entry entry)
    {
        Uploads++;
        entry.Version = mesh.Version;
        var vertices = mesh.Vertices;
        byte[]? rgba = null;
        if (mesh.Colors is { } colors && colors.Length >= vertices.Length)
        {
            rgba = new byte[vertices.Length * 4];
            for (int i = 0; i < vertices.Length; i++)
                ColorConvert.ToBytes(colors[i], rgba.AsSpan(4 * i, 4));
        }
        entry.Submeshes = new List<Mesh>[mesh.SubMeshCount];
        int bad = 0;
        for (int s = 0; s < entry.Submeshes.Length; s++)
        {
            entry.Submeshes[s] = new List<Mesh>(1);
            bad += GpuMeshUpload.Upload(vertices, mesh.Normals, rgba, mesh.UVs, mesh.GetIndices(s), entry.Submeshes[s]);
        }
        if (bad > 0)
            Engine.Log.Warning($"mesh '{mesh.Name}': skipped {bad} triangle(s) with indices outside its {vertices.Length} vertices");
    }

    private static void Unload(Entry entry)
    {
        foreach (var list in entry.Submeshes)
        {
            foreach (var m in list)
                Raylib.UnloadMesh(m);
            list.Clear();
        }
        entry.Submeshes = [];
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Unload(entry);
        _entries.Clear();
    }
}
