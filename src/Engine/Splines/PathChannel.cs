namespace Engine;

/// <summary>
/// One stretch of a <see cref="PathMeshExtruder"/>: its source meshes are laid <see cref="Count"/> times one after
/// another over the clip range and bent along the path.
/// </summary>
public sealed class PathChannel
{
    // Nearly every channel bends one mesh, and a striped path has a hundred channels a scene: the first
    // definition is held here, a list only from the second on.
    private PathMeshDefinition? _first;
    private List<PathMeshDefinition>? _more;
    private PathChannelKind _kind = PathChannelKind.Extrude;
    private double _clipFrom;
    private double _clipTo = 1.0;
    private bool _overrideMaterial;
    private int _materialSlot;
    private int _count = 1;

    internal PathChannel(PathMeshExtruder owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    internal PathMeshExtruder Owner { get; private set; }

    /// <summary>
    /// A spare channel taken by <paramref name="owner"/>: as a new channel of that name with <paramref name="mesh"/>
    /// (its first definition object serves again, put back as new).
    /// </summary>
    internal void Renew(PathMeshExtruder owner, string name, Mesh? mesh)
    {
        Owner = owner;
        Name = name;
        _kind = PathChannelKind.Extrude;
        _clipFrom = 0.0;
        _clipTo = 1.0;
        _overrideMaterial = false;
        _materialSlot = 0;
        _count = 1;
        _more?.Clear();
        if (_first == null) AddMesh(mesh);
        else _first.Renew(mesh);
    }

    public string Name { get; set; }

    public PathChannelKind Kind
    {
        get => _kind;
        set { _kind = value; Changed(); }
    }

    /// <summary>Start of the channel as a fraction of the path, 0 to 1.</summary>
    public double ClipFrom
    {
        get => _clipFrom;
        set { _clipFrom = SplineCurve.Clamp01(value); Changed(); }
    }

    /// <summary>End of the channel as a fraction of the path, 0 to 1.</summary>
    public double ClipTo
    {
        get => _clipTo;
        set { _clipTo = SplineCurve.Clamp01(value); Changed(); }
    }

    /// <summary>When set, every triangle of this channel goes to <see cref="MaterialSlot"/>; otherwise source submesh i uses slot i.</summary>
    public bool OverrideMaterial
    {
        get => _overrideMaterial;
        set { _overrideMaterial = value; Changed(); }
    }

    /// <summary>The renderer's material slot used with <see cref="OverrideMaterial"/>.</summary>
    public int MaterialSlot
    {
        get => _materialSlot;
        set { _materialSlot = SplineCurve.AtLeast(value, 0, this, "material slot"); Changed(); }
    }

    /// <summary>Copies of the source mesh over the clip range (at least 1).</summary>
    public int Count
    {
        get => _count;
        set { _count = SplineCurve.AtLeast(value, 1, this, "count"); Changed(); }
    }

    public int MeshCount => _first == null ? 0 : 1 + (_more?.Count ?? 0);

    /// <summary>Mesh definition <paramref name="index"/>, or null (logged) when there is none.</summary>
    public PathMeshDefinition? GetMesh(int index)
    {
        if ((uint)index < (uint)MeshCount) return MeshAt(index);
        Log.Warning($"{this}: no mesh definition {index} (it has {MeshCount})");
        return null;
    }

    /// <summary>Adds a source mesh; copies cycle through the definitions in order.</summary>
    public PathMeshDefinition AddMesh(Mesh? mesh)
    {
        var def = new PathMeshDefinition(this, mesh);
        if (_first == null) _first = def;
        else (_more ??= new List<PathMeshDefinition>()).Add(def);
        Changed();
        return def;
    }

    internal PathMeshDefinition MeshAt(int index) => index == 0 ? _first! : _more![index - 1];

    internal void Changed() => Owner.MarkDirty();

    public override string ToString() => $"Path channel {Name}";

}
