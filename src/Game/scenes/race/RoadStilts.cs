using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Props each road up on stilts once the level's height profile exists.</summary>
public class RoadStilts : Behaviour
{
    public Material? material;
    public float groundY = -7.5f;
    /// <summary>The road's kept tree: the stilts of the last level stand again for this one.</summary>
    public KeptTree? kit;

    protected override void OnUpdate()
    {
        var mids = GameScript.midPoints;
        if (mids.Count == 0) return;
        Enabled = false;
        float x = Transform.Position.X;
        Place(x, 4f, 0f);
        foreach (var m in mids) Place(x, m.Z, m.Y);
        Place(x, 196f, mids[^1].Y);
    }

    private void Place(float x, float z, float roadY)
    {
        float top = roadY - RaceMeshes.RoadThickness;
        if (top <= groundY) return;
        var stilt = KeptTree.Extra(kit, "Stilt", Transform);
        stilt.Transform.Position = new Vector3(x, (top + groundY) * 0.5f, z);
        stilt.Transform.LocalScale = new Vector3(1.1f, top - groundY, 1.1f);
        var r = KeptTree.Add<MeshRenderer>(kit, stilt);
        r.Mesh = RaceMeshes.Stilt;
        r.Material = material;
    }
}
