using Engine;

namespace Scenery;

/// <summary>Holds the wind's particle system, looked up on its own object before the first frame.</summary>
public class WindScript : Behaviour
{
    internal ParticleEffect? ps;

    public ParticleEffect? Particles => ps;

    protected override void OnStart()
    {
        ps = GetComponent<ParticleEffect>();
        if (ps == null) Log.Warning("WindScript: no particle system on " + SceneObject.Name);
    }
}
