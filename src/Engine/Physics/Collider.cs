using System.Numerics;

namespace Engine;

/// <summary>A shape for contacts and ray casts; a trigger only reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
}
