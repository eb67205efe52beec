using System.Numerics;

namespace Engine;

public enum ParticleSpace
{
    /// <summary>Particles move with the effect's object after they are emitted.</summary>
    Local,
    /// <summary>Particles stay where they were emitted; the object may move away.</summary>
    World,
}

public enum ParticleEmitShape
{
    /// <summary>From a disc of <c>ShapeRadius</c>, within <c>ConeAngle</c> of <c>Direction</c>.</summary>
    Cone,
    /// <summary>From inside a ball of <c>ShapeRadius</c>, outward.</summary>
    Sphere,
    /// <summary>From inside a box of <c>BoxSize</c>, along <c>Direction</c> spread by <c>ConeAngle</c>.</summary>
    Box,
}

public enum ParticleRenderMode
{
    /// <summary>A camera-facing square of the particle's size, turned by its rotation.</summary>
    Billboard,
    /// <summary>A camera-facing strip stretched along the velocity (speed lines).</summary>
    Stretched,
}

/// <summary>One live particle as the renderer sees it; positions and velocities are in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float Age;
    public float Lifetime;

    // Simulation state, in the effect's simulation space.
    internal Vector3 SimPosition;
    internal Vector3 SimVelocity;
    internal float StartSize;
    internal Color StartColor;
    internal float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A value drawn uniformly from [Min, Max] for every new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float value) : this(value, value) { }

    public static implicit operator ParticleRange(float value) => new(value, value);

    internal float Sample(ref ParticleRandom random) => Min + (Max - Min) * random.NextFloat();
}

/// <summary>A multiplier over a particle's life, straight lines through its start, middle and end values.</summary>
public readonly record struct ParticleCurve(float Start, float Middle, float End)
{
    public static ParticleCurve One => new(1f, 1f, 1f);

    public static ParticleCurve Linear(float start, float end) => new(start, (start + end) * 0.5f, end);

    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? Start + (Middle - Start) * (t * 2f) : Middle + (End - Middle) * ((t - 0.5f) * 2f);
    }
}

/// <summary>A colour (with alpha) over a particle's life, blended between a few keys.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ParticleGradient(Color start, Color end) : this([0f, 1f], [start, end]) { }

    public ParticleGradient(Color start, Color middle, Color end) : this([0f, 0.5f, 1f], [start, middle, end]) { }

    /// <summary>Keys at increasing times in [0, 1]; out-of-order or mismatched keys fall back to white.</summary>
    public ParticleGradient(float[] times, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(colors);
        bool ok = times.Length > 0 && times.Length == colors.Length;
        for (int i = 1; ok && i < times.Length; i++) ok = times[i] >= times[i - 1];
        if (!ok)
        {
            Log.Warning("ParticleGradient: keys must be non-empty, paired and in time order; using white");
            times = [0f];
            colors = [Color.White];
        }
        _times = (float[])times.Clone();
        _colors = (Color[])colors.Clone();
    }

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float f = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return Color.Lerp(_colors[i - 1], _colors[i], f);
    }
}

/// <summary>An emission of a fixed number of particles at a time after Play (again every loop).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A small generator per effect, so visual noise never shifts the game's own random draws.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float NextFloat()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Range(float lo, float hi) => lo + (hi - lo) * NextFloat();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
