using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>Makes the player's single figure glow and grow while its road is in fever mode.</summary>
public class FeverGlow : Behaviour
{
    public RoadScript? road;
    public StickmanScript? figure;
    public Material? glow;
    public float growth = 1.3f;

    private Material[]? _normalSet;
    private Material[]? _glowSet;
    private Vector3 _normalScale;
    private bool _on;

    protected override void OnStart()
    {
        if (glow != null) _glowSet = [glow];
    }

    protected override void OnLateUpdate()
    {
        if (road == null || figure == null || glow == null) return;
        bool want = road.feverMode && figure.SceneObject.ActiveInHierarchy && road.AI;
        if (want == _on) return;
        _on = want;
        var body = Body();
        if (body == null) return;
        if (_on)
        {
            // Swap whole slot arrays and keep the old one, so nothing is allocated mid-race.
            _normalSet = body.Materials;
            if (_glowSet == null || _glowSet[0] != glow) _glowSet = [glow];
            _normalScale = figure.Transform.LocalScale;
            body.Materials = _glowSet;
            figure.Transform.LocalScale = _normalScale * growth;
        }
        else
        {
            if (_normalSet != null) body.Materials = _normalSet;
            figure.Transform.LocalScale = _normalScale;
        }
    }

    // The road recolours the same renderer: child 1 of the model holder.
    private Renderer? Body()
    {
        var t = figure!.Transform;
        return t.ChildCount > 1 && t.GetChild(1).ChildCount > 1 ? t.GetChild(1).GetChild(1).SceneObject.GetComponent<Renderer>() : null;
    }
}
