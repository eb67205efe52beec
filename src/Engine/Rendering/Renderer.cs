namespace Engine;

/// <summary>Something the desktop renderer draws. Live renderers are listed in <see cref="All"/>.</summary>
public abstract class Renderer : Component, IReusable
{
    // the live ones of the current engine context
    private static List<Renderer> Live => EngineContext.Current.State<List<Renderer>>();
    private Material[] _materials = [];
    // A one-slot array rented here by the Material setter and never handed out: it goes back for the
    // next scene's renderers when the object is destroyed.
    private bool _ownsMaterials;
    private int _liveIndex = -1;

    public static IReadOnlyList<Renderer> All => Live;

    /// <summary>The shared materials by slot.</summary>
    public Material[] Materials
    {
        get
        {
            // whoever takes the array may keep it
            _ownsMaterials = false;
            return _materials;
        }
        set
        {
            ReleaseMaterials();
            _materials = value ?? [];
        }
    }

    /// <summary>The materials by slot, to read (the drawing path).</summary>
    public ReadOnlySpan<Material> MaterialSlots => _materials;

    /// <summary>The first material; setting it replaces slot 0.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) return;
            if (_materials.Length == 0)
            {
                _materials = SpareArrays<Material>.Rent(1);
                _ownsMaterials = true;
            }
            _materials[0] = value;
        }
    }

    /// <summary>
    /// Just this material, in one slot: what <c>Materials = [material]</c> gives, in the renderer's own one-slot
    /// array when it has one (an array someone took through <see cref="Materials"/> is left as it is).
    /// </summary>
    public void SetOnlyMaterial(Material material)
    {
        if (!_ownsMaterials || _materials.Length != 1)
        {
            ReleaseMaterials();
            _materials = SpareArrays<Material>.Rent(1);
            _ownsMaterials = true;
        }
        _materials[0] = material;
    }

    internal override void ReleaseStorage() => ReleaseMaterials();

    private void ReleaseMaterials()
    {
        if (!_ownsMaterials) return;
        var array = _materials;
        _materials = [];
        _ownsMaterials = false;
        array[0] = null!;
        SpareArrays<Material>.Return(array);
    }

    /// <summary>Seen by a camera in the last drawn frame (the renderer sets it; headless hosts leave it true).</summary>
    public bool Visible { get; set; } = true;
    public bool CastShadows { get; set; } = true;

    internal override void ResetForReuse()
    {
        ReleaseMaterials();
        _materials = [];
        _ownsMaterials = false;
        _liveIndex = -1;
        Visible = true;
        CastShadows = true;
        ResetOwn();
    }

    /// <summary>The reset of a kept renderer: what the kind adds to the base.</summary>
    private protected abstract void ResetOwn();

    protected internal override void OnEnable()
    {
        var live = Live;
        _liveIndex = live.Count;
        live.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_liveIndex < 0) return;
        var live = Live;
        int last = live.Count - 1;
        var moved = live[last];
        live[_liveIndex] = moved;
        moved._liveIndex = _liveIndex;
        live.RemoveAt(last);
        _liveIndex = -1;
    }
}

/// <summary>Draws a mesh with the object's transform; submesh i uses material slot i (the last slot if fewer).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    private protected override void ResetOwn() => Mesh = null;
}
