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

    private Material[]? normalSet;
    private Material[]? glowSet;
    private Vector3 normalScale;
    private bool on;

    protected override void OnStart()
    {
        if (glow != null) glowSet = [glow];
    }

    protected override void OnLateUpdate()
    {
        if (road == null || figure == null || glow == null) return;
        bool want = road.feverMode && figure.SceneObject.ActiveInHierarchy && road.AI;
        if (want == on) return;
        on = want;
        var body = Body();
        if (body == null) return;
        if (on)
        {
            // Swap whole slot arrays and keep the old one, so nothing is allocated mid-race.
            normalSet = body.Materials;
            if (glowSet == null || glowSet[0] != glow) glowSet = [glow];
            normalScale = figure.Transform.LocalScale;
            body.Materials = glowSet;
            figure.Transform.LocalScale = normalScale * growth;
        }
        else
        {
            if (normalSet != null) body.Materials = normalSet;
            figure.Transform.LocalScale = normalScale;
        }
    }

    // The road recolours the same renderer: child 1 of the model holder.
    private Renderer? Body()
    {
        var t = figure!.Transform;
        return t.ChildCount > 1 && t.GetChild(1).ChildCount > 1 ? t.GetChild(1).GetChild(1).SceneObject.GetComponent<Renderer>() : null;
    }
}
