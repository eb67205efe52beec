using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Bends the source meshes of its channels along the <see cref="SplinePath"/> of its object into one mesh, with
/// one submesh per material slot, shown by the object's <see cref="MeshRenderer"/> (added when missing).
/// A source vertex goes to the path frame at its z (mapped across its copy) and is placed by its x and y along
/// the frame's right and up, scaled by the definition's scale and the path's size.
/// </summary>
public sealed partial class PathMeshExtruder : Component, IReusable
{
    private readonly List<PathChannel> _channels = new();
    private readonly Mesh _mesh = new("Extruded path");
    private SplinePath? _path;
    private bool _dirty = true;
    private int _builtPathVersion = -1;
    private int _builtTransformVersion = int.MinValue;
    private bool _warnedNoPath;
    private PathSample[] _frames = new PathSample[8];
    private int[] _slotTriangles = new int[2];
    private int[][] _builtIndices = [];
    private int[] _filled = new int[2];

    /// <summary>The path to extrude along; by default the one on this object.</summary>
    public SplinePath? Path
    {
        get => _path ??= GetComponent<SplinePath>();
        set { _path = value; _dirty = true; }
    }

    /// <summary>Rebuilds by itself after the frame's updates when the path or a channel changed.</summary>
    public bool AutoRebuild { get; set; } = true;

    /// <summary>The generated mesh (also set on the object's mesh renderer).</summary>
    public Mesh Mesh => _mesh;

    public int ChannelCount => _channels.Count;

    public IReadOnlyList<PathChannel> Channels => _channels;

    // Channels of reset extruders, for the next ones: a scene lays dozens of stripe channels per path.
    private sealed class SpareChannels
    {
        public readonly Stack<PathChannel> Free = new();
    }

    public PathChannel AddChannel(Mesh? source, string name)
    {
        var spares = EngineContext.Current.State<SpareChannels>().Free;
        PathChannel c;
        if (spares.TryPop(out var spare))
        {
            c = spare;
            c.Renew(this, name, source);
        }
        else
        {
            c = new PathChannel(this, name);
            c.AddMesh(source);
        }
        _channels.Add(c);
        _dirty = true;
        return c;
    }

    /// <summary>Channel <paramref name="index"/>, or null (logged) when there is none.</summary>
    public PathChannel? GetChannel(int index)
    {
        if ((uint)index < (uint)_channels.Count) return _channels[index];
        Log.Warning($"{this}: no channel {index} (it has {_channels.Count})");
        return null;
    }

    public void RemoveChannel(int index)
    {
        if ((uint)index >= (uint)_channels.Count)
        {
            Log.Warning($"{this}: no channel {index} to remove");
            return;
        }
        _channels.RemoveAt(index);
        _dirty = true;
    }

    /// <summary>World length of the path between two percents; 0 while there is no built path.</summary>
    public double CalculateLength(double from = 0.0, double to = 1.0) => Path?.CalculateLength(from, to) ?? 0.0;

    internal void MarkDirty() => _dirty = true;

    protected internal override void OnLateUpdate()
    {
        if (!AutoRebuild) return;
        var p = Path;
        if (p != null) p.EnsureBuilt();
        if (_dirty || (p != null && p.Version != _builtPathVersion)) Rebuild();
    }

    /// <summary>Builds the mesh now; a mesh built from unchanged channels, sources, path and place is kept.</summary>
    // Runs a few times per scene over thousands of vertices: optimised at once, no swap on the stack mid-frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        var p = Path;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (renderer.Mesh != _mesh) renderer.Mesh = _mesh;
        if (p == null)
        {
            _dirty = false;
            _builtPathVersion = -1;
            if (!_warnedNoPath) Log.Warning($"{this}: no SplinePath to extrude along");
            _warnedNoPath = true;
            Publish([], [], [], []);
            return;
        }
        p.EnsureBuilt();
        int transformVersion = Transform.Version;
        if (!_dirty && p.Version == _builtPathVersion && transformVersion == _builtTransformVersion && SourcesUnchanged()) return;
        _dirty = false;
        _builtPathVersion = p.Version;
        _builtTransformVersion = transformVersion;
        RememberSources();
        if (TryCopyShifted(p)) return;
        double length = p.Length;

        // Sizes first, so every array is allocated once.
        int vertexCount = 0, slotCount = 1;
        Array.Clear(_slotTriangles);
        foreach (var c in _channels)
        {
            if (!Extrudes(c, length)) continue;
            for (int k = 0; k < c.Count; k++)
            {
                var src = c.MeshAt(k % c.MeshCount).Mesh;
                if (src == null) continue;
                vertexCount += src.Vertices.Length;
                for (int sm = 0; sm < src.SubMeshCount; sm++)
                {
                    int slot = c.OverrideMaterial ? c.MaterialSlot : sm;
                    if (slot >= _slotTriangles.Length) Array.Resize(ref _slotTriangles, Math.Max(slot + 1, _slotTriangles.Length * 2));
                    _slotTriangles[slot] += src.GetIndices(sm).Length;
                    slotCount = Math.Max(slotCount, slot + 1);
                }
            }
        }

        // A rebuild of the same shape refills the arrays it has (every element is written below).
        var verts = Resized(_mesh.Vertices, vertexCount);
        var normals = Resized(_mesh.Normals, vertexCount);
        var uvs = Resized(_mesh.UVs ?? [], vertexCount);
        if (_builtIndices.Length != slotCount)
        {
            foreach (var old in _builtIndices) SpareArrays<int>.Return(old);
            _builtIndices = new int[slotCount][];
        }
        var indices = _builtIndices;
        if (_filled.Length < slotCount) _filled = new int[slotCount];
        Array.Clear(_filled);
        for (int s = 0; s < slotCount; s++) indices[s] = Resized(indices[s] ?? [], _slotTriangles[s]);

        var toLocal = Transform.WorldToLocalMatrix;
        var toLocalRotation = Quaternion.Inverse(Transform.Rotation);
        int v0 = 0;
        foreach (var c in _channels)
        {
            if (!Extrudes(c, length)) continue;
            double from = Math.Min(c.ClipFrom, c.ClipTo) * length, to = Math.Max(c.ClipFrom, c.ClipTo) * length;
            double copyLength = (to - from) / c.Count;
            for (int k = 0; k < c.Count; k++)
            {
                var def = c.MeshAt(k % c.MeshCount);
                var src = def.Mesh;
                if (src == null) continue;
                // null only for a mesh without vertices, which adds nothing to bend
                var analysed = def.Analyse();
                ReadOnlySpan<float> rings = analysed != null ? analysed.RingFraction : [];
                if (_frames.Length < rings.Length) _frames = new PathSample[Math.Max(rings.Length, _frames.Length * 2)];
                for (int r = 0; r < rings.Length; r++)
                {
                    double d = from + (k + rings[r]) * copyLength;
                    p.Evaluate(d / length, ref _frames[r]);
                }

                var scale = def.Scale;
                float depth = analysed?.Bounds.Size.Z ?? 0f;
                float stretch = depth > 0f ? (float)(copyLength / depth) * MathF.Abs(scale.Z) : 1f;
                var inv = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(stretch));
                ReadOnlySpan<int> ringOf = analysed != null ? analysed.RingOfVertex : [];
                var sv = src.Vertices;
                var sn = src.Normals;
                var suv = src.UVs;
                for (int i = 0; i < sv.Length; i++)
                {
                    ref readonly var f = ref _frames[ringOf[i]];
                    var s = sv[i] * scale * f.Size;
                    var world = f.Position + f.Right * s.X + f.Up * s.Y;
                    verts[v0 + i] = Vector3.Transform(world, toLocal);
                    var n = i < sn.Length ? sn[i] * inv * new Vector3(Inverse(f.Size), Inverse(f.Size), 1f) : Vector3.Zero;
                    var wn = f.Right * n.X + f.Up * n.Y + f.Forward * n.Z;
                    normals[v0 + i] = wn.LengthSquared() > 1e-20f ? Vector3.Transform(Vector3.Normalize(wn), toLocalRotation) : Vector3.Transform(f.Up, toLocalRotation);
                    uvs[v0 + i] = suv != null && i < suv.Length ? suv[i] : Vector2.Zero;
                }

                // A mirroring scale turns triangles inside out; swap two corners to keep them facing out.
                bool flip = scale.X * scale.Y * scale.Z < 0f;
                for (int sm = 0; sm < src.SubMeshCount; sm++)
                {
                    int slot = c.OverrideMaterial ? c.MaterialSlot : sm;
                    var tris = src.GetIndices(sm);
                    var dst = indices[slot];
                    int at = _filled[slot];
                    for (int t = 0; t + 2 < tris.Length; t += 3)
                    {
                        dst[at++] = v0 + tris[t];
                        dst[at++] = v0 + (flip ? tris[t + 2] : tris[t + 1]);
                        dst[at++] = v0 + (flip ? tris[t + 1] : tris[t + 2]);
                    }
                    _filled[slot] = at;
                }
                v0 += sv.Length;
            }
        }
        Publish(verts, normals, uvs, indices);
        LastBuilt = this;
    }

    // Channels only change through this extruder (which marks it dirty); a source mesh edited in place shows in its version.
    private bool SourcesUnchanged()
    {
        foreach (var c in _channels)
            for (int k = 0; k < c.MeshCount; k++)
                if (!c.MeshAt(k).SourceUnchanged) return false;
        return true;
    }

    private void RememberSources()
    {
        foreach (var c in _channels)
            for (int k = 0; k < c.MeshCount; k++) c.MeshAt(k).RememberSource();
    }

    // Arrays of the wanted length: the ones in hand, or spares (a scene built again has the old meshes' sizes).
    private static T[] Resized<T>(T[] current, int length)
    {
        if (current.Length == length) return current;
        SpareArrays<T>.Return(current);
        return SpareArrays<T>.Rent(length);
    }

    protected internal override void OnDestroy() => ReleaseMesh();

    // A kept extruder's channels serve the next extruders: they were reachable only through it, and it starts
    // over without them. (A destroyed extruder's channels are left alone: someone may still read them.)
    private void ReleaseChannels()
    {
        var spares = EngineContext.Current.State<SpareChannels>().Free;
        foreach (var c in _channels) spares.Push(c);
        _channels.Clear();
    }

    // The mesh's arrays serve the next extruder. Empty the mesh so nothing still holding it can see them refilled.
    private void ReleaseMesh()
    {
        SpareArrays<Vector3>.Return(_mesh.Vertices);
        SpareArrays<Vector3>.Return(_mesh.Normals);
        SpareArrays<Vector2>.Return(_mesh.UVs);
        foreach (var old in _builtIndices) SpareArrays<int>.Return(old);
        _builtIndices = [];
        _builtPathVersion = -1;
        Publish([], [], [], []);
    }

    // A kept extruder keeps its mesh object (emptied, as a destroyed one's) and its scratch arrays (cleared).
    internal override void ResetForReuse()
    {
        ReleaseMesh();
        if (LastBuilt == this) LastBuilt = null;
        ReleaseChannels();
        _path = null;
        _dirty = true;
        _builtTransformVersion = int.MinValue;
        _warnedNoPath = false;
        Array.Clear(_frames);
        Array.Clear(_slotTriangles);
        Array.Clear(_filled);
        AutoRebuild = true;
    }

    private static bool Extrudes(PathChannel c, double length) =>
        c.Kind == PathChannelKind.Extrude && length > 0 && c.MeshCount > 0 && c.ClipFrom != c.ClipTo;

    private static float Inverse(float v) => MathF.Abs(v) > 1e-12f ? 1f / v : 0f;

    private void Publish(Vector3[] verts, Vector3[] normals, Vector2[] uvs, int[][] indices)
    {
        _mesh.Vertices = verts;
        _mesh.Normals = normals;
        _mesh.UVs = uvs;
        _mesh.SubMeshCount = Math.Max(1, indices.Length);
        for (int s = 0; s < _mesh.SubMeshCount; s++) _mesh.SetIndices(s, s < indices.Length ? indices[s] : []);
        _mesh.MarkChanged();
    }
}
