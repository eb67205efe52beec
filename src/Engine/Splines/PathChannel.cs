namespace Engine;

/// <summary>
/// One stretch of a <see cref="PathMeshExtruder"/>: its source meshes are laid <see cref="Count"/> times one after
/// another over the clip range and bent along the path.
/// </summary>
public sealed class PathChannel
{
    private readonly List<PathMeshDefinition> meshes = new();
    private PathChannelKind kind = PathChannelKind.Extrude;
    private double clipFrom;
    private double clipTo = 1.0;
    private bool overrideMaterial;
    private int materialSlot;
    private int count = 1;

    internal PathChannel(PathMeshExtruder owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    internal PathMeshExtruder Owner { get; }

    public string Name { get; set; }

    public PathChannelKind Kind
    {
        get => kind;
        set { kind = value; Changed(); }
    }

    /// <summary>Start of the channel as a fraction of the path, 0 to 1.</summary>
    public double ClipFrom
    {
        get => clipFrom;
        set { clipFrom = SplineCurve.Clamp01(value); Changed(); }
    }

    /// <summary>End of the channel as a fraction of the path, 0 to 1.</summary>
    public double ClipTo
    {
        get => clipTo;
        set { clipTo = SplineCurve.Clamp01(value); Changed(); }
    }

    /// <summary>When set, every triangle of this channel goes to <see cref="MaterialSlot"/>; otherwise source submesh i uses slot i.</summary>
    public bool OverrideMaterial
    {
        get => overrideMaterial;
        set { overrideMaterial = value; Changed(); }
    }

    /// <summary>The renderer's material slot used with <see cref="OverrideMaterial"/>.</summary>
    public int MaterialSlot
    {
        get => materialSlot;
        set { materialSlot = SplineCurve.AtLeast(value, 0, $"Path channel {Name}", "material slot"); Changed(); }
    }

    /// <summary>Copies of the source mesh over the clip range (at least 1).</summary>
    public int Count
    {
        get => count;
        set { count = SplineCurve.AtLeast(value, 1, $"Path channel {Name}", "count"); Changed(); }
    }

    public int MeshCount => meshes.Count;

    /// <summary>Mesh definition <paramref name="index"/>, or null (logged) when there is none.</summary>
    public PathMeshDefinition? GetMesh(int index)
    {
        if ((uint)index < (uint)meshes.Count) return meshes[index];
        Log.Warning($"Path channel {Name}: no mesh definition {index} (it has {meshes.Count})");
        return null;
    }

    /// <summary>Adds a source mesh; copies cycle through the definitions in order.</summary>
    public PathMeshDefinition AddMesh(Mesh? mesh)
    {
        var def = new PathMeshDefinition(this, mesh);
        meshes.Add(def);
        Changed();
        return def;
    }

    public void RemoveMesh(int index)
    {
        if ((uint)index >= (uint)meshes.Count)
        {
            Log.Warning($"Path channel {Name}: no mesh definition {index} to remove");
            return;
        }
        meshes.RemoveAt(index);
        Changed();
    }

    internal PathMeshDefinition MeshAt(int index) => meshes[index];

    internal void Changed() => Owner.MarkDirty();

}
