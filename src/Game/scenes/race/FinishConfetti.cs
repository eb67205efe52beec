using Engine;
using Race;

namespace Game.Scenes;

/// <summary>Throws confetti over the finish the moment its block wall bursts.</summary>
public class FinishConfetti : Behaviour
{
    public EndLineBlocks? wall;
    public List<ParticleEffect> effects => _effects ??= new();
    [KeptEmpty] private List<ParticleEffect>? _effects;
    private bool _played;

    protected override void OnUpdate()
    {
        if (_played || wall == null || !wall.one) return;
        _played = true;
        foreach (var e in effects) e.Play();
        Enabled = false;
    }
}
