using System.Numerics;

namespace Engine;

/// <summary>
/// A particle emitter and simulator. Arrays are sized once by <see cref="MaxParticles"/>; playing,
/// emitting and simulating allocate nothing. The desktop renderer draws <see cref="Particles"/> of every
/// effect in <see cref="All"/> with <see cref="Material"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The effects of one engine context and the seed the next one draws from.</summary>
    private sealed class Registry
    {
        public readonly List<ParticleEffect> All = new();
        public uint Seed = 0x2545F491u;
    }

    private static Registry R => EngineContext.Current.State<Registry>();

    // Rented while the effect is enabled: a level builds hundreds of effects, most of which never emit, and
    // fresh arrays for each new scene made up most of what a level load allocated.
    private Particle[] _particles = [];
    private int _capacity = 100;
    private int _count;
    private ParticleRandom _random;
    private bool _playing;
    private bool _emitting;
    private float _playTime;
    private float _rateCarry;
    private float _distanceCarry;
    private Vector3 _lastEmitterPosition;
    private bool _registered;

    public ParticleEffect()
    {
        var r = R;
        r.Seed = r.Seed * 747796405u + 2891336453u;
        _random = new ParticleRandom(r.Seed);
    }

    /// <summary>Every enabled effect on an active object, for the renderer.</summary>
    public static IReadOnlyList<ParticleEffect> All => R.All;

    // Emission.
    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    /// <summary>Starts playing on creation, as an effect left running in a scene would.</summary>
    public bool PlayOnStart { get; set; }
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Particles per unit the object moves in the world.</summary>
    public float RateOverDistance { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    // Each particle.
    public ParticleRange StartLifetime { get; set; } = 1f;
    public ParticleRange StartSpeed { get; set; } = 2f;
    public ParticleRange StartSize { get; set; } = 0.2f;
    public ParticleRange StartRotation { get; set; } = 0f;
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorPalette { get; set; }
    public ParticleGradient? ColorOverLife { get; set; }
    public ParticleCurve SizeOverLife { get; set; } = ParticleCurve.One;
    /// <summary>Multiplier of the world's gravity (9.81 down); negative values make particles rise.</summary>
    public float GravityScale { get; set; }
    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    // Shape, in the object's local frame.
    public ParticleEmitShape Shape { get; set; } = ParticleEmitShape.Cone;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the cone in degrees; also the spread of a box.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    // Drawing.
    public Material? Material { get; set; }
    /// <summary>The particle's picture when the material has no texture (a road's plain figure material tints soft dust).</summary>
    public Texture2D? Sprite { get; set; }
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>For stretched particles: length per unit of speed, added to the size.</summary>
    public float LengthScale { get; set; } = 0.1f;

    /// <summary>Capacity; changing it reallocates and keeps the youngest particles that fit.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            int size = Math.Max(0, value);
            if (size == _capacity) return;
            if (value < 0) Log.Warning($"ParticleEffect {SafeName}: max particles {value} is negative, using 0");
            _capacity = size;
            if (_particles.Length == 0) return;
            var next = SpareArrays<Particle>.Rent(size);
            int keep = Math.Min(_count, size);
            Array.Copy(_particles, _count - keep, next, 0, keep);
            SpareArrays<Particle>.Return(_particles);
            _particles = next;
            _count = keep;
        }
    }

    /// <summary>The live particles, world positions already resolved.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>; a finished one-shot stays playing until its last particle dies.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Starts emitting; an effect already playing goes on undisturbed.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _playTime = 0f;
        _rateCarry = 0f;
        _distanceCarry = 0f;
        _lastEmitterPosition = EmitterWorldPosition();
    }

    /// <summary>Stops emitting; live particles play out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the capacity).</summary>
    public void Emit(int count)
    {
        EmitNow(count);
        ResolveWorld();
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds; the frame loop calls it after all updates.</summary>
    public void Simulate(float dt)
    {
        bool step = dt > 0f && float.IsFinite(dt);
        if (!_emitting && _count == 0)
        {
            // nothing to move or resolve: an idle effect costs one test a frame
            if (step) _playing = false;
            return;
        }
        if (step)
        {
            Age(dt);
            if (_emitting) EmitFor(dt);
            if (_playing && !_emitting && _count == 0) _playing = false;
        }
        ResolveWorld();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnEnable()
    {
        EnsureBuffer();
        if (_registered) return;
        R.All.Add(this);
        _registered = true;
        _lastEmitterPosition = EmitterWorldPosition();
    }

    protected internal override void OnDisable()
    {
        // A hidden effect must not show stale particles when it is shown again; it keeps playing.
        Clear();
        Unregister();
    }

    protected internal override void OnDestroy()
    {
        Unregister();
        _count = 0;
        SpareArrays<Particle>.Return(_particles);
        _particles = [];
    }

    private void EnsureBuffer()
    {
        if (_particles.Length == _capacity) return;
        SpareArrays<Particle>.Return(_particles);
        _particles = SpareArrays<Particle>.Rent(_capacity);
        _count = 0;
    }

    protected internal override void OnLateUpdate()
    {
        // Out of the camera's view, with room for everything it could throw into view, an effect waits
        // where it is instead of stepping: on a wide field of roads most effects are out of sight.
        if (IsAlive && !ViewVolume.MaySee(EmitterWorldPosition(), Reach())) return;
        Simulate(Time.DeltaTime);
    }

    /// <summary>How far from the emitter a particle of this effect can get in its life, plus the distance a running emitter leaves its trail behind.</summary>
    private float Reach()
    {
        const float TrailMargin = 15f;
        float life = StartLifetime.Max;
        float speed = MathF.Max(MathF.Abs(StartSpeed.Min), MathF.Abs(StartSpeed.Max));
        float fall = 0.5f * 9.81f * MathF.Abs(GravityScale) * life * life;
        float shape = MathF.Max(ShapeRadius, BoxSize.Length());
        return (speed * life + fall + shape + StartSize.Max * 2f) * MaxScale() + TrailMargin;
    }

    private void Unregister()
    {
        if (!_registered) return;
        R.All.Remove(this);
        _registered = false;
    }

    private string SafeName => IsAttached ? Name : "(unattached)";

    private bool IsAttached => SceneObjectOrNull != null;

    private void Age(float dt)
    {
        Vector3 gravity = new(0f, -9.81f * GravityScale * dt, 0f);
        if (SimulationSpace == ParticleSpace.Local && IsAttached && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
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
            finished = end >= duration;
            FireBursts(start, MathF.Min(end, duration), inclusiveEnd: finished);
            _playTime = MathF.Min(end, duration);
        }

        Vector3 emitter = EmitterWorldPosition();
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
            // Spread along the path so a fast emitter leaves a trail, not clumps.
            for (int i = 0; i < byDistance && _count < _particles.Length; i++)
            {
                Vector3 world = Vector3.Lerp(_lastEmitterPosition, emitter, (i + 1f) / byDistance);
                Spawn(SimulationSpace == ParticleSpace.World ? world : Transform.InverseTransformPoint(world));
            }
        }
        _lastEmitterPosition = emitter;
        if (finished) _emitting = false;
    }

    private void FireBursts(float from, float to, bool inclusiveEnd)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            ParticleBurst b = Bursts[i];
            if (b.Time >= from && (b.Time < to || (inclusiveEnd && b.Time <= to))) EmitNow(b.Count);
        }
    }

    private void EmitNow(int count)
    {
        EnsureBuffer();
        Vector3 here = EmitterSimPosition();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(here);
    }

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
            offset = Transform.TransformDirection(offset) * MaxScale();
            velocity = Transform.TransformDirection(velocity);
        }

        Color color = StartColor;
        if (StartColorPalette is { Length: > 0 } palette) color = palette[(int)(_random.NextFloat() * palette.Length) % palette.Length];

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
        float cos = 1f - _random.NextFloat() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = _random.NextFloat() * MathF.PI * 2f;
        Basis(axis, out Vector3 u, out Vector3 v);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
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
