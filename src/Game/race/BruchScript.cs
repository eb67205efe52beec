using Corekit;
using Engine;

namespace Race;

/// <summary>A breakable block: only a crowd in fever mode smashes it.</summary>
public class BruchScript : Behaviour
{
    public int state;
    public List<ParticleEffect> ps = new();
    public List<MeshRenderer> mr = new();

    private readonly List<ParticleEffect> _found = new();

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
        _found.Clear();
        GetComponentsInChildren(_found);
        foreach (var effect in _found)
        {
            ps.Add(effect);
            int m = ps.Count % 2 == 1 ? 0 : 1;
            if (m < set.Length) effect.Material = set[m];
        }
        GetComponentsInChildren(mr);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Obstacle.FigureTag)) return;
        foreach (var road in RoadScript.list)
        {
            if (road.isCOM || !road.feverMode) continue;
            Broke();
            break;
        }
    }

    public void Broke()
    {
        CK.PlayHaptic(HapticPattern.LightImpact);
        GameSound.Play(GameSound.Shatter);
        foreach (var effect in ps) effect.Play();
        foreach (var r in mr) r.Enabled = false;
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
    }
}
