/*
 * Dresses a block's particle effects in materials from the live GameScript at start, then shatters
 * the block when a figure touches it while a player road is in fever mode. OnStart fills the ps
 * and mr lists that Broke later plays and hides.
 */
using Corekit;
using Engine;

namespace Race;

/// <summary>A breakable block: only a crowd in fever mode smashes it.</summary>
public class BruchScript : Behaviour
{
    public int state;
    public List<ParticleEffect> ps => _ps ??= new();
    public List<MeshRenderer> mr => _mr ??= new();

    [KeptEmpty] private List<ParticleEffect>? _ps;
    [KeptEmpty] private List<MeshRenderer>? _mr;

    protected override void OnStart()
    {
        var builder = Game.GameScript.scr;
        var set = builder == null ? [] : state switch
        {
            1 => builder.mat1,
            2 => builder.mat2,
            3 => builder.mat3,
            _ => builder.mat4,
        };
        // Effects already listed keep their material; only indices from here on are dressed.
        int from = ps.Count;
        GetComponentsInChildren(ps);
        // the block set's two materials in turn
        for (int i = from; i < ps.Count; i++)
            if (i % 2 < set.Length) ps[i].Material = set[i % 2];
        GetComponentsInChildren(mr);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Obstacle.FigureTag)) return;
        foreach (var road in RoadScript.list)
        {
            if (road.isCOM || !road.feverMode) continue;
            Broke();
            // One qualifying road is enough; stopping here keeps a contact from breaking the block
            // twice.
            break;
        }
    }

    /// <summary>
    /// Only the renderers and the collider go off; the object stays active so its effects can play
    /// out.
    /// </summary>
    public void Broke()
    {
        CK.PlayHaptic(HapticPattern.LightImpact);
        GameSound.Play(GameSound.Shatter);
        foreach (var effect in ps) effect.Play();
        foreach (var r in mr) r.Enabled = false;
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
    }
}
