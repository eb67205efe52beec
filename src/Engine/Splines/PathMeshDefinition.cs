using System.Numerics;

namespace Engine;

/// <summary>A source mesh of a <see cref="PathChannel"/> and how it is scaled before it is bent along the path.</summary>
public sealed class PathMeshDefinition
{
    private readonly PathChannel owner;
    private Mesh? mesh;
    private Vector3 scale = Vector3.One;

    // Rings: vertices sharing a z are placed with one path frame.
    private Mesh? analysedMesh;
    private int analysedVersion = -1;
    private Vector3 analysedScale;
    private int[] ringOfVertex = [];
    private float[] ringFraction = [];
    private Bounds bounds;

    internal PathMeshDefinition(PathChannel owner, Mesh? mesh)
    {
        this.owner = owner;
        this.mesh = mesh;
    }

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; owner.Changed(); }
    }

    /// <summary>x across the path, y up, z along it; z only changes <see cref="Bounds"/> (copies are stretched to fit).</summary>
    public Vector3 Scale
    {
        get => scale;
        set { scale = value; owner.Changed(); }
    }

    /// <summary>The scaled bounds of the source mesh (zero without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            Analyse();
            return bounds;
        }
    }

    internal ReadOnlySpan<int> RingOfVertex => ringOfVertex;
    internal ReadOnlySpan<float> RingFraction => ringFraction;

    internal void Analyse()
    {
        if (mesh == analysedMesh && (mesh == null || mesh.Version == analysedVersion) && scale == analysedScale) return;
        analysedMesh = mesh;
        analysedVersion = mesh?.Version ?? -1;
        analysedScale = scale;
        var verts = mesh?.Vertices ?? [];
        if (verts.Length == 0)
        {
            bounds = default;
            ringOfVertex = [];
            ringFraction = [];
            return;
        }
        var min = verts[0] * scale;
        var max = min;
        foreach (var v in verts)
        {
            var s = v * scale;
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }
        bounds = Bounds.FromMinMax(min, max);

        float depth = max.Z - min.Z;
        var rings = new Dictionary<float, int>();
        var fractions = new List<float>();
        ringOfVertex = new int[verts.Length];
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
        ringFraction = fractions.ToArray();
    }
}
