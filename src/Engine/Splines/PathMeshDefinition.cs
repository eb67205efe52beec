using System.Numerics;

namespace Engine;

/// <summary>A source mesh of a <see cref="PathChannel"/> and how it is scaled before it is bent along the path.</summary>
public sealed class PathMeshDefinition
{
    private readonly PathChannel _owner;
    private Mesh? _mesh;
    private Vector3 _scale = Vector3.One;

    // Rings: vertices sharing a z are placed with one path frame. Shared with every definition bending the same
    // mesh at the same scale (a striped path's stripes are one mesh many times, load after load).
    private PathRings? _rings;

    // The source and its version the extruder's current mesh was built from.
    private Mesh? _builtMesh;
    private int _builtVersion = int.MinValue;

    internal PathMeshDefinition(PathChannel owner, Mesh? mesh)
    {
        this._owner = owner;
        this._mesh = mesh;
    }

    /// <summary>As a new definition of <paramref name="mesh"/> (the channel it belongs to serves again).</summary>
    internal void Renew(Mesh? mesh)
    {
        _mesh = mesh;
        _scale = Vector3.One;
        _rings = null;
        _builtMesh = null;
        _builtVersion = int.MinValue;
    }

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; _owner.Changed(); }
    }

    /// <summary>x across the path, y up, z along it; z only changes <see cref="Bounds"/> (copies are stretched to fit).</summary>
    public Vector3 Scale
    {
        get => _scale;
        set { _scale = value; _owner.Changed(); }
    }

    /// <summary>The scaled bounds of the source mesh (zero without a mesh).</summary>
    public Bounds Bounds => Analyse()?.Bounds ?? default;

    internal ReadOnlySpan<int> RingOfVertex => Analyse() is { } r ? r.RingOfVertex : [];
    internal ReadOnlySpan<float> RingFraction => Analyse() is { } r ? r.RingFraction : [];

    /// <summary>The rings of the source mesh at this scale; null without a mesh or vertices.</summary>
    internal PathRings? Analyse()
    {
        if (_mesh == null || _mesh.Vertices.Length == 0) return null;
        if (_rings == null || !_rings.Fits(_mesh, _scale)) _rings = PathRings.Of(_mesh, _scale);
        return _rings;
    }

    internal bool SourceUnchanged => _builtMesh == _mesh && _builtVersion == (_mesh?.Version ?? -1);

    internal void RememberSource()
    {
        _builtMesh = _mesh;
        _builtVersion = _mesh?.Version ?? -1;
    }
}

/// <summary>How the vertices of one mesh version fall into rings at one scale. Never changed once made, so shared freely.</summary>
internal sealed class PathRings
{
    // Scales one mesh is kept analysed at; past that the oldest makes room.
    private const int KeptPerMesh = 4;

    private readonly Mesh _mesh;
    private readonly int _version;
    private readonly Vector3 _scale;

    private PathRings(Mesh mesh, Vector3 scale, int[] ringOfVertex, float[] ringFraction, Bounds bounds)
    {
        _mesh = mesh;
        _version = mesh.Version;
        _scale = scale;
        RingOfVertex = ringOfVertex;
        RingFraction = ringFraction;
        Bounds = bounds;
    }

    public int[] RingOfVertex { get; }
    public float[] RingFraction { get; }
    public Bounds Bounds { get; }

    public bool Fits(Mesh mesh, Vector3 scale) => mesh == _mesh && mesh.Version == _version && scale == _scale;

    /// <summary>The mesh's analysis at this scale: the one it keeps, or a new one it keeps from now on.</summary>
    public static PathRings Of(Mesh mesh, Vector3 scale)
    {
        var kept = mesh.PathRingsKept ??= new PathRings?[KeptPerMesh];
        foreach (var r in kept)
            if (r != null && r.Fits(mesh, scale)) return r;
        var made = Analyse(mesh, scale);
        Array.Copy(kept, 0, kept, 1, kept.Length - 1);
        kept[0] = made;
        return made;
    }

    private static PathRings Analyse(Mesh mesh, Vector3 scale)
    {
        var verts = mesh.Vertices;
        var min = verts[0] * scale;
        var max = min;
        foreach (var v in verts)
        {
            var s = v * scale;
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }

        float depth = max.Z - min.Z;
        var rings = new Dictionary<float, int>();
        var fractions = new List<float>();
        var ringOfVertex = new int[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            float z = verts[i].Z * scale.Z;
            if (!rings.TryGetValue(z, out int ring))
            {
                ring = fractions.Count;
                rings.Add(z, ring);
                fractions.Add(depth > 0f ? (z - min.Z) / depth : 0.5f);
            }
            ringOfVertex[i] = ring;
        }
        return new PathRings(mesh, scale, ringOfVertex, fractions.ToArray(), Bounds.FromMinMax(min, max));
    }
}
