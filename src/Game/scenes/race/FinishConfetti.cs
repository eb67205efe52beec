using Engine;
using Race;

namespace Game.Scenes;

/// <summary>Throws confetti over the finish the moment its block wall bursts.</summary>
public class FinishConfetti : Behaviour
{
    public EndLineBlocks? wall;
    public List<ParticleEffect> effects = new();
    private bool played;

    protected override void OnUpdate()
    {
        if (played || wall == null || !wall.one) return;
        played = true;
        foreach (var e in effects) e.Play();
        Enabled = false;
    }
}
