namespace Engine;

/// <summary>
/// The one renderer that recolours a stick rig: its materials go to every limb.
/// It draws nothing itself; the limbs are ordinary mesh renderers.
/// Switching it off hides the whole body.
/// </summary>
public sealed class FigureRenderer : Renderer
{
    private MeshRenderer[] _limbs = [];
    private Material? _applied;

    public IReadOnlyList<MeshRenderer> Limbs => _limbs;

    /// <summary>Takes the limbs in an array rented from the spares: it goes back with the renderer's storage.</summary>
    internal void SetLimbs(MeshRenderer[] limbs)
    {
        ReturnLimbs();
        _limbs = limbs;
        _applied = null;
        Sync();
    }

    private protected override void ResetOwn()
    {
        ReturnLimbs();
        _applied = null;
    }

    internal override void ReleaseStorage()
    {
        base.ReleaseStorage();
        ReturnLimbs();
    }

    private void ReturnLimbs()
    {
        if (_limbs.Length == 0) return;
        Array.Clear(_limbs);
        SpareArrays<MeshRenderer>.Return(_limbs);
        _limbs = [];
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        foreach (var limb in _limbs) limb.Enabled = true;
        Sync();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (!SceneObject.ActiveInHierarchy) return; // the whole body is hidden; limbs go with it
        foreach (var limb in _limbs) limb.Enabled = false;
    }

    // The material may be replaced any time during the frame; handing it on before drawing is enough.
    protected internal override void OnLateUpdate() => Sync();

    /// <summary>Hands the current material to every limb now.</summary>
    public void Sync()
    {
        Material? m = Material;
        if (m == null || ReferenceEquals(m, _applied)) return;
        _applied = m;
        foreach (var limb in _limbs)
        {
            if (limb.MaterialSlots.Length == 1) limb.Material = m;
            else limb.Materials = [m];
        }
    }
}
