using System.Numerics;

namespace Engine;

/// <summary>
/// A particle emitter and simulator. Arrays are sized once by <see cref="MaxParticles"/>; playing,
/// emitting and simulating allocate nothing. The desktop renderer draws <see cref="Particles"/> of every
/// effect in <see cref="All"/> with <see cref="Material"/>.
/// </summary>
public sealed partial class ParticleEffect : Component, IReusable
{
    /// <summary>The effects of one engine context and the seed the next one draws from.</summary>
    private sealed class Registry
    {
        public readonly List<ParticleEffect> All = new();
        public uint Seed = 0x2545F491u;
    }

    private static Registry R => EngineContext.Current.State<Registry>();

    // Rented when the effect emits and given back once it is idle or destroyed: a scene builds hundreds of effects,
    // most of which never emit, and fresh arrays for each new scene made up most of what a scene load allocated.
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

    public ParticleEffect() => _random = NextRandom();

    // Each effect draws its own stream from the context's seed, in the order effects are made.
    private static ParticleRandom NextRandom()
    {
        var r = R;
        r.Seed = r.Seed * 747796405u + 2891336453u;
        return new ParticleRandom(r.Seed);
    }

    internal override void ResetForReuse()
    {
        Unregister();
        SpareArrays<Particle>.Return(_particles);
        _particles = [];
        _capacity = 100;
        _count = 0;
        _random = NextRandom();
        _playing = _emitting = false;
        _playTime = _rateCarry = _distanceCarry = 0f;
        _lastEmitterPosition = Vector3.Zero;
        Duration = 5f;
        Loop = true;
        PlayOnStart = false;
        RateOverTime = 10f;
        RateOverDistance = 0f;
        // kept empty rather than dropped, as a kept template's effect starting over keeps it: no new list each scene load
        _bursts?.Clear();
        StartLifetime = 1f;
        StartSpeed = 2f;
        StartSize = 0.2f;
        StartRotation = 0f;
        AngularVelocity = 0f;
        StartColor = Color.White;
        StartColorPalette = null;
        ColorOverLife = null;
        SizeOverLife = ParticleCurve.One;
        GravityScale = 0f;
        Drag = 0f;
        Shape = ParticleEmitShape.Cone;
        Direction = Vector3.UnitY;
        ConeAngle = 25f;
        ShapeRadius = 0.1f;
        BoxSize = Vector3.One;
        SimulationSpace = ParticleSpace.World;
        Material = null;
        Sprite = null;
        RenderMode = ParticleRenderMode.Billboard;
        LengthScale = 0.1f;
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
    // made on first use: most effects never burst, and a scene builds hundreds of them
    public List<ParticleBurst> Bursts => _bursts ??= new();

    [KeptEmpty] private List<ParticleBurst>? _bursts;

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
    /// <summary>The particle's picture when the material has no texture (a plain material tints soft dust).</summary>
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
            // the buffer grows on demand: only a shrink below what it holds moves particles
            if (_particles.Length == 0 || size >= _particles.Length) return;
            var next = SpareArrays<Particle>.Rent(Math.Min(size, _particles.Length));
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
            // nothing to move or resolve: an idle effect costs one test a frame, and its buffer serves the
            // next effect that plays (a scene may set off dozens of short bursts, few at a time)
            if (step) _playing = false;
            if (_particles.Length > 0) ReleaseBuffer();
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
        ReleaseBuffer();
    }

    private void ReleaseBuffer()
    {
        _count = 0;
        SpareArrays<Particle>.Return(_particles);
        _particles = [];
    }

    // an effect of a kept instance starting over gives its particles back as a destroyed one does
    internal override void ReleaseStorage() => ReleaseBuffer();

    // A buffer grows by powers of two up to the capacity: most effects hold a handful of particles at a time,
    // and a group's worth of them running at once would otherwise keep a full-sized buffer each.
    private const int MinBuffer = 8;

    /// <summary>Room for <paramref name="needed"/> particles, or for as many as the capacity allows.</summary>
    private void EnsureBuffer(int needed)
    {
        needed = Math.Min(needed, _capacity);
        if (_particles.Length >= needed) return;
        int size = Math.Max(MinBuffer, (int)BitOperations.RoundUpToPowerOf2((uint)needed));
        // one doubling short of the capacity: straight to the capacity, so no buffer is outgrown by a few
        var next = SpareArrays<Particle>.Rent(size * 2 > _capacity ? _capacity : size);
        Array.Copy(_particles, next, _count);
        SpareArrays<Particle>.Return(_particles);
        _particles = next;
    }

    protected internal override void OnLateUpdate()
    {
        // Out of the camera's view, with room for everything it could throw into view, an effect waits
        // where it is instead of stepping: on a wide field of lanes most effects are out of sight.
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
}
