/*
 * Ages, emits and places an effect's particles. Simulate runs Age first, then EmitFor while the
 * effect emits, then ResolveWorld, so a particle made in a step starts ageing in the next one.
 * Live particles fill the first _count slots of _particles: Age closes gaps and Spawn appends.
 * Motion is kept in simulation space, and ResolveWorld derives the drawn values from it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Ageing, emission and spawning of an effect's particles.</summary>
public sealed partial class ParticleEffect
{
    private void Age(float dt)
    {
        Vector3 gravity = new(0f, -9.81f * GravityScale * dt, 0f);
        // Local particles store velocity in the object's frame, so world-down gravity is turned
        // into that frame to keep pulling down when the object is tilted.
        if (SimulationSpace == ParticleSpace.Local && IsAttached && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        // Drag 2 over 0.1 s keeps 0.8 of the velocity. The floor at 0 stops a long step from
        // reversing it.
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put so that this one is aged
                // too.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.SimVelocity = (p.SimVelocity + gravity) * keep;
            p.SimPosition += p.SimVelocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        float duration = Duration > 0f ? Duration : 0f;
        float start = _playTime;
        float end = _playTime + dt;
        bool finished = false;
        if (duration <= 0f)
        {
            // No cycle: bursts at time 0 fire once per Play.
            FireBursts(start, end, inclusiveEnd: false);
            _playTime = end;
            finished = !Loop;
        }
        else if (Loop)
        {
            // Each pass ends one cycle. With Duration 5, a step from 4.9 to 5.1 fires bursts in
            // 4.9 to 5, then in 0 to 0.1. At most 64 cycles run per step, and the time left over
            // is cut to one duration below.
            for (int cycles = 0; end >= duration && cycles < 64; cycles++)
            {
                FireBursts(start, duration, inclusiveEnd: false);
                start = 0f;
                end -= duration;
            }
            end = MathF.Min(end, duration);
            FireBursts(start, end, inclusiveEnd: false);
            _playTime = end;
        }
        else
        {
            // A one-shot's last window includes its end, so a burst timed exactly at Duration
            // still fires.
            finished = end >= duration;
            FireBursts(start, MathF.Min(end, duration), inclusiveEnd: finished);
            _playTime = MathF.Min(end, duration);
        }

        Vector3 emitter = EmitterWorldPosition();
        // The fraction is carried over: 10 per second over 0.25 s gives 2.5, so 2 are emitted now
        // and 0.5 counts towards the next step.
        _rateCarry += MathF.Max(0f, RateOverTime) * dt;
        int byTime = (int)_rateCarry;
        _rateCarry -= byTime;
        EmitNow(byTime);

        if (RateOverDistance > 0f)
        {
            float moved = Vector3.Distance(emitter, _lastEmitterPosition);
            _distanceCarry += RateOverDistance * moved;
            int byDistance = (int)_distanceCarry;
            _distanceCarry -= byDistance;
            if (byDistance > 0) EnsureBuffer(_count + byDistance);
            // Spread along the path so a fast emitter leaves a trail, not clumps.
            for (int i = 0; i < byDistance && _count < _particles.Length; i++)
            {
                // Four particles land at 0.25, 0.5, 0.75 and 1 of the path: one at the emitter,
                // none at the old position.
                Vector3 world = Vector3.Lerp(_lastEmitterPosition, emitter, (i + 1f) / byDistance);
                Spawn(SimulationSpace == ParticleSpace.World ? world : Transform.InverseTransformPoint(world));
            }
        }
        // Updated even with no distance rate, so turning one on while emitting does not count
        // earlier movement.
        _lastEmitterPosition = emitter;
        if (finished) _emitting = false;
    }

    private void FireBursts(float from, float to, bool inclusiveEnd)
    {
        var bursts = _bursts;
        if (bursts == null) return;
        for (int i = 0; i < bursts.Count; i++)
        {
            ParticleBurst b = bursts[i];
            // The window normally excludes its end, so a burst on the boundary of two steps fires
            // once, in the later one.
            if (b.Time >= from && (b.Time < to || (inclusiveEnd && b.Time <= to))) EmitNow(b.Count);
        }
    }

    private void EmitNow(int count)
    {
        if (count <= 0) return;
        // EnsureBuffer stops at the capacity, and the loop drops what does not fit: with 95 live
        // in a full-sized buffer of 100, a count of 10 spawns 5.
        EnsureBuffer(_count + count);
        Vector3 here = EmitterSimPosition();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(here);
    }

    /// <summary>
    /// Appends without checking for room, so callers must test _count against the buffer length
    /// first. The origin is in simulation space.
    /// </summary>
    private void Spawn(Vector3 origin)
    {
        Vector3 localDir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        Vector3 offset;
        Vector3 dir;
        switch (Shape)
        {
            case ParticleEmitShape.Sphere:
                offset = _random.InsideUnitSphere() * ShapeRadius;
                dir = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : localDir;
                break;
            case ParticleEmitShape.Box:
                offset = new Vector3(_random.Range(-0.5f, 0.5f) * BoxSize.X, _random.Range(-0.5f, 0.5f) * BoxSize.Y, _random.Range(-0.5f, 0.5f) * BoxSize.Z);
                dir = Spread(localDir, ConeAngle);
                break;
            default:
                // The starting disc lies across the direction, whereas a box stays aligned to the
                // object's axes.
                Basis(localDir, out Vector3 u, out Vector3 v);
                Vector2 disc = _random.InsideUnitCircle() * ShapeRadius;
                offset = u * disc.X + v * disc.Y;
                dir = Spread(localDir, ConeAngle);
                break;
        }
        float speed = StartSpeed.Sample(ref _random);
        Vector3 velocity = dir * speed;
        if (SimulationSpace == ParticleSpace.World && IsAttached)
        {
            // World particles do not follow the object, so its rotation and scale are applied
            // once, here; local ones get them from the matrix in ResolveWorld.
            offset = Transform.TransformDirection(offset) * MaxScale();
            velocity = Transform.TransformDirection(velocity);
        }

        Color color = StartColor;
        if (StartColorPalette is { Length: > 0 } palette) color = palette[(int)(_random.NextFloat() * palette.Length) % palette.Length];

        // A zero, negative or NaN lifetime becomes 0.0001 below. With NaN the age test in Age
        // would never pass and the particle would hold its slot.
        float lifetime = StartLifetime.Sample(ref _random);
        float size = StartSize.Sample(ref _random);
        _particles[_count++] = new Particle
        {
            SimPosition = origin + offset,
            SimVelocity = velocity,
            StartSize = size > 0f && float.IsFinite(size) ? size : 0f, // NaN settings must not reach the renderer
            StartColor = color,
            Rotation = StartRotation.Sample(ref _random),
            AngularVelocity = AngularVelocity.Sample(ref _random),
            Lifetime = lifetime > 0f ? lifetime : 0.0001f,
        };
    }

    // A direction within half-angle degrees of axis, uniform over the cap of the sphere.
    private Vector3 Spread(Vector3 axis, float halfAngle)
    {
        if (halfAngle <= 0f) return axis;
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * MathF.PI / 180f);
        // Cap area grows with 1 - cos, so drawing the cosine evenly avoids crowding at the axis.
        // For a half-angle of 60, cosMax is 0.5 and a draw of 0.5 gives cos 0.75, about 41
        // degrees.
        float cos = 1f - _random.NextFloat() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = _random.NextFloat() * MathF.PI * 2f;
        Basis(axis, out Vector3 u, out Vector3 v);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        // Two unit vectors square to a unit axis. Near vertical the helper changes to X, since
        // crossing Y with an almost parallel axis gives a vector too short to normalise reliably.
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    private float MaxScale()
    {
        Vector3 s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private Vector3 EmitterWorldPosition() => IsAttached ? Transform.Position : Vector3.Zero;

    private Vector3 EmitterSimPosition() => SimulationSpace == ParticleSpace.World ? EmitterWorldPosition() : Vector3.Zero;

    /// <summary>
    /// Must follow any change to the particles, or the drawn values are stale. It reads the Sim and
    /// Start fields without altering them, so repeated calls do not compound size or colour.
    /// </summary>
    private void ResolveWorld()
    {
        bool local = SimulationSpace == ParticleSpace.Local && IsAttached;
        Matrix4x4 toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        ParticleGradient? gradient = ColorOverLife;
        ParticleCurve size = SizeOverLife;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.NormalizedAge;
            if (local)
            {
                p.Position = Vector3.Transform(p.SimPosition, toWorld);
                // TransformNormal leaves out the translation, which must not add to a velocity.
                p.Velocity = Vector3.TransformNormal(p.SimVelocity, toWorld);
            }
            else
            {
                p.Position = p.SimPosition;
                p.Velocity = p.SimVelocity;
            }
            p.Size = p.StartSize * size.Evaluate(t);
            p.Color = gradient == null ? p.StartColor : p.StartColor * gradient.Evaluate(t);
        }
    }
}
