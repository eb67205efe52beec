/*
 * Collects the child rigidbodies at start and, on the first figure's contact, frees them and blows
 * them apart from that figure's position.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Race;

/// <summary>The wall of loose blocks at a finish line; the first figure bursts it.</summary>
public class EndLineBlocks : Behaviour
{
    public const float Force = 600f;
    public const float Radius = 10f;

    public List<Rigidbody> bodies => _bodies ??= new();
    [KeptEmpty] private List<Rigidbody>? _bodies;
    public bool one;

    protected override void OnStart() => GetComponentsInChildren(bodies);

    protected override void OnTriggerEnter(Collider other)
    {
        if (one || !other.CompareTag(Obstacle.FigureTag)) return;
        // Latched before the blast, so the rest of the crowd passing through does not set it off
        // again.
        one = true;
        Explode(other.Transform.Position);
    }

    public void Explode(Vector3 hitpoint)
    {
        CK.PlayHaptic(HapticPattern.MediumImpact);
        foreach (var body in bodies)
        {
            // Constraints come off before the force is added, since a frozen body would not move.
            body.Constraints = RigidbodyConstraints.None;
            body.UseGravity = true;
            body.AddExplosionForce(Force, hitpoint, Radius);
        }
    }
}
