using System.Numerics;

namespace Engine;

/// <summary>A source mesh of a <see cref="PathChannel"/> and how it is scaled before it is bent along the path.</summary>
public sealed class PathMeshDefinition
{
    private readonly PathChannel _owner;
    private Mesh? _mesh;
    private Vector3 _scale = Vector3.One;

    // Rings: vertices sharing a z are placed with one path frame.
    private Mesh? _analysedMesh;
    private int _analysedVersion = -1;
    private Vector3 _analysedScale;
    private int[] _ringOfVertex = [];
    private float[] _ringFraction = [];
    private Bounds _bounds;

    internal PathMeshDefinition(PathChannel owner, Mesh? mesh)
    {
        this._owner = owner;
        this._mesh = mesh;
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
    public Bounds Bounds
    {
        get
        {
            Analyse();
            return _bounds;
        }
    }

    internal ReadOnlySpan<int> RingOfVertex => _ringOfVertex;
    internal ReadOnlySpan<float> RingFraction => _ringFraction;

    internal void Analyse()
    {
        if (_mesh == _analysedMesh && (_mesh == null || _mesh.Version == _analysedVersion) && _scale == _analysedScale) return;
        _analysedMesh = _mesh;
        _analysedVersion = _mesh?.Version ?? -1;
        _analysedScale = _scale;
        var verts = _mesh?.Vertices ?? [];
        if (verts.Length == 0)
        {
            _bounds = default;
            _ringOfVertex = [];
            _ringFraction = [];
            return;
        }
        var min = verts[0] * _scale;
        var max = min;
        foreach (var v in verts)
        {
            var s = v * _scale;
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }
        _bounds = Bounds.FromMinMax(min, max);

        float depth = max.Z - min.Z;
        var rings = new Dictionary<float, int>();
        var fractions = new List<float>();
        _ringOfVertex = new int[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            float z = verts[i].Z * _scale.Z;
            if (!rings.TryGetValue(z, out int ring))
            {
                ring = fractions.Count;
                rings.Add(z, ring);
                fractions.Add(depth > 0f ? (z - min.Z) / depth : 0.5f);
            }
            _ringOfVertex[i] = ring;
        }
        _ringFraction = fractions.ToArray();
    }
}
