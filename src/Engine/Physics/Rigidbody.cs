using System.Numerics;

namespace Engine;

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force is applied: over one physics step (Force, Acceleration) or at once (Impulse, VelocityChange).
/// Force and Impulse are divided by the mass.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// A body moved by the physics world: gravity, forces and contacts with the colliders on its object and
/// children. A body whose every axis is frozen, or that is kinematic, only pushes others.
/// </summary>
public sealed class Rigidbody : Component
{
    // the physics world this body is registered with, and its index there
    internal PhysicsWorld? InWorld;
    internal int WorldIndex = -1;
    internal Vector3 PendingForce, PendingTorque;   // as accelerations per second
    internal Vector3 PendingDv, PendingDw;          // instant changes
    internal int StillSteps;
    internal List<Collider> Shapes => _shapes ??= new(2);
    [KeptEmpty] private List<Collider>? _shapes;
    internal int ShapesStamp = -1;
    internal Vector3 InvInertiaLocal;
    float _mass = 1f;
    Vector3 _velocity, _angularVelocity;
    bool _sleeping;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody.Mass: {value} is not a positive mass, keeping {_mass}");
                return;
            }
            _mass = value;
            ShapesStamp = -1;
        }
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = Finite(value); WakeUp(); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = Finite(value); WakeUp(); }
    }

    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Bounciness of contacts, 0..1.</summary>
    public float Bounciness { get; set; } = 0.1f;
    public float Friction { get; set; } = 0.6f;

    public bool IsSleeping => _sleeping;

    /// <summary>No part of the body moves by itself.</summary>
    internal bool IsStaticLike => IsKinematic || (Constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll;

    public void WakeUp()
    {
        _sleeping = false;
        StillSteps = 0;
    }

    public void Sleep()
    {
        _sleeping = true;
        _velocity = _angularVelocity = Vector3.Zero;
    }

    internal void SetVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force / _mass; break;
            case ForceMode.Acceleration: PendingForce += force; break;
            case ForceMode.Impulse: PendingDv += force / _mass; break;
            default: PendingDv += force; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Transform.Position, Finite(force)), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Finite(torque);
        var dw = (InWorld ?? PhysicsWorld.Current).ApplyInvInertia(this, torque);
        bool perMass = mode == ForceMode.Force || mode == ForceMode.Impulse;
        if (!perMass) dw = torque;
        if (mode == ForceMode.Force || mode == ForceMode.Acceleration) PendingTorque += dw;
        else PendingDw += dw;
        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/> with <paramref name="force"/> fading linearly to
    /// nothing at <paramref name="radius"/> (measured to the body's centre). The push acts at the body's
    /// point nearest the centre, so it also sets the body spinning. <paramref name="upwardsModifier"/> moves
    /// the centre down by that much, which lifts what it pushes.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = position - new Vector3(0, upwardsModifier, 0);
        var com = Transform.Position;
        var delta = com - centre;
        float dist = delta.Length();
        if (radius > 0 && dist >= radius) return;
        float fall = radius > 0 ? 1f - dist / radius : 1f;
        var dir = dist > 1e-5f ? delta / dist : Vector3.UnitY;
        var f = dir * (force * fall);
        var at = (InWorld ?? PhysicsWorld.Current).ClosestPointOfBody(this, position);
        AddForceAtPosition(f, at, mode);
    }

    static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected internal override void OnDisable() => InWorld?.Remove(this);
    protected internal override void OnDestroy() => InWorld?.Remove(this);
}
