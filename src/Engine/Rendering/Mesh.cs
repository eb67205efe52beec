using System.Numerics;

namespace Engine;

/// <summary>Triangle geometry with one index list per submesh (one material slot each). Clockwise triangles face the viewer.</summary>
public sealed class Mesh
{
    private int[][] _submeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Vertex colours, multiplied with the material's colour; null: white.</summary>
    public Color32[]? Colors { get; set; }
    public Vector2[]? UVs { get; set; }
    public Bounds Bounds { get; set; }

    /// <summary>
    /// A coarser mesh that looks the same from farther than <see cref="FarDistance"/> (its details are smaller
    /// than a pixel there), with the same material slots; the renderer may draw it instead. Null: none.
    /// </summary>
    public Mesh? Far { get; set; }

    /// <summary>Distance from the camera to the nearest point of the mesh past which <see cref="Far"/> may stand in.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>How path extruders bending this mesh split it into rings, at the last few scales used.</summary>
    internal PathRings?[]? PathRingsKept;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public int SubMeshCount
    {
        get => _submeshes.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _submeshes.Length) return;
            var next = new int[n][];
            for (int i = 0; i < n; i++) next[i] = i < _submeshes.Length ? _submeshes[i] : [];
            _submeshes = next;
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _submeshes) n += s.Length / 3;
            return n;
        }
    }

    public void SetIndices(int submesh, int[] indices)
    {
        if (submesh >= _submeshes.Length) SubMeshCount = submesh + 1;
        _submeshes[submesh] = indices;
    }

    public int[] GetIndices(int submesh) => submesh < _submeshes.Length ? _submeshes[submesh] : [];

    /// <summary>Call after editing the arrays, so bounds are right and the renderer uploads again.</summary>
    public void MarkChanged()
    {
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in _submeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise winding in a left-handed world: (b - a) x (c - a) points out of the front face.
                var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
