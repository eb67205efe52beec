/*
 * Covers what a ParticleEffect emits, how its particles move, look and die, and the ready-made
 * presets. Tests make their emitter with NewEffect, change only the settings they are about, then
 * call Play for timed emission or Emit for an immediate count, and let TestHost run the clock at
 * 60 frames a second. With speed and radius at zero and a life of 10 s, counts and positions can
 * be worked out exactly. The preset tests build through Preset instead and also check that the
 * shared look does not outlive a host.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Particles;

public class ParticleEffectTests
{
    // A quiet emitter: particles stay where they are born unless a test says otherwise.
    internal static ParticleEffect NewEffect(TestHost host, Action<ParticleEffect>? setup = null) => host.Build(() =>
    {
        var e = new SceneObject("Effect").AddComponent<ParticleEffect>();
        e.RateOverTime = 0f;
        e.StartSpeed = 0f;
        e.ShapeRadius = 0f;
        e.StartLifetime = 10f;
        // Runs after the quiet defaults, so a test can override each of them.
        setup?.Invoke(e);
        return e;
    });

    /// <summary>
    /// The columns are bursts, capacity, seconds to run and expected count. Nothing dies within the
    /// longest run of 5 s, as particles live 10 s, so the count is the total emitted.
    /// </summary>
    public static TheoryData<ParticleBurst[], int, float, int> BurstCases() => new()
    {
        { [new(0f, 10)], 100, 0.1f, 10 },
        { [new(0f, 10), new(0.5f, 5)], 100, 0.4f, 10 },
        { [new(0f, 10), new(0.5f, 5)], 100, 0.6f, 15 },
        { [new(0.5f, 5), new(0f, 10)], 100, 0.6f, 15 }, // order of entry does not matter
        { [new(0f, 20)], 8, 0.1f, 8 },                  // capped by max particles
        { [new(0f, 4)], 100, 2.6f, 12 },                // looping: again at 1 s and 2 s
        { [new(3f, 4)], 100, 5f, 0 },                   // after the cycle: never
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void BurstsEmitTheirCountsOnTime(ParticleBurst[] bursts, int max, float seconds, int expected)
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            e.Duration = 1f;
            e.MaxParticles = max;
            e.Bursts.AddRange(bursts);
        });
        e.Play();
        host.Seconds(seconds);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void PlayingAgainWhilePlayingDoesNotRestart()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e => e.Bursts.Add(new(0f, 6)));
        e.Play();
        host.Frame();
        e.Play();
        host.Frames(3);
        // A restart would fire the burst at time 0 once more and give 12.
        Assert.Equal(6, e.ParticleCount);
    }

    [Theory]
    [InlineData(20f, 0f, 1f, 20)]
    [InlineData(0f, 2f, 1f, 10)] // moving 5 units at 2 a unit
    [InlineData(7.5f, 0f, 2f, 15)]
    public void RatesEmitOverTimeAndDistance(float perSecond, float perUnit, float seconds, int expected)
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            e.RateOverTime = perSecond;
            e.RateOverDistance = perUnit;
            e.MaxParticles = 500;
        });
        e.Play();
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // The steps add up to 5 units whatever the number of frames, so the case at 2 per unit
            // expects 10.
            e.Transform.Position += new Vector3(0f, 0f, 5f / frames);
            host.Frame();
        }
        // One fewer is allowed because adding up fractions frame by frame can end just short of a
        // whole particle; one more would be wrong.
        Assert.InRange(e.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            // Emission ends at 0.5 s, but the burst born at the start lives until 1 s. At 0.9 s
            // the effect therefore still plays without emitting, and at 1.1 s it is over.
            e.Loop = false;
            e.Duration = 0.5f;
            e.StartLifetime = 1f;
            e.Bursts.Add(new(0f, 10));
        });
        e.Play();
        host.Seconds(0.9f);
        Assert.Equal(10, e.ParticleCount);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);
        host.Seconds(0.2f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying); // a finished one-shot can be played again
    }

    [Fact]
    public void StopEndsEmissionButLetsLiveParticlesFinish()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            e.RateOverTime = 30f;
            e.StartLifetime = 1f;
        });
        e.Play();
        host.Seconds(0.5f);
        int live = e.ParticleCount;
        // 30 a second for half a second is 15, or 14 if the last fraction falls just short.
        Assert.InRange(live, 14, 15);

        e.Stop();
        // After Stop, IsPlaying is false at once while IsAlive stays true until the last particle
        // dies. A one-shot that runs out by itself keeps IsPlaying until then.
        Assert.False(e.IsPlaying);
        host.Seconds(0.3f);
        Assert.InRange(e.ParticleCount, 1, live); // none born, the old ones still there
        Assert.True(e.IsAlive);
        // Together with the 0.3 s above this is 1.05 s since Stop, longer than the 1 s even the
        // youngest particle lives.
        host.Seconds(0.75f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);

        e.Play();
        host.Seconds(0.2f);
        Assert.True(e.ParticleCount > 0);
        // Clearing takes effect in the call itself; no frame runs before the count is read.
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void SimulationSpaceDecidesWhetherParticlesFollowTheEmitter(ParticleSpace space, float expectedX)
    {
        using var host = new TestHost();
        var e = NewEffect(host, e => e.SimulationSpace = space);
        e.Emit(3);
        host.Frame();
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        e.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        host.Frame();
        // The particles were born at the emitter's origin, so turning it does not shift them and
        // only the move matters: world particles stay at 0, local ones are reported at world x 10.
        foreach (var p in e.Particles) Assert.Equal(new Vector3(expectedX, 0f, 0f), p.Position);
    }

    [Fact]
    public void LocalSpaceCarriesVelocityRoundWithTheEmitter()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            e.SimulationSpace = ParticleSpace.Local;
            e.StartSpeed = 1f;
            e.ConeAngle = 0f;
            e.Direction = Vector3.UnitZ;
        });
        e.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f); // local forward is world right
        e.Emit(1);
        host.Seconds(1f);
        Vector3 p = e.Particles[0].Position;
        // After 1 s at speed 1 the particle is at (0, 0, 1) in the emitter's space, which the
        // quarter turn about Y carries to (1, 0, 0). Position and Velocity are read in world space
        // even though the simulation is local.
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(0f, p.Z, 2);
        Assert.Equal(1f, e.Particles[0].Velocity.X, 3);
    }

    [Fact]
    public void GravityPullsWorldParticlesDown()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e => e.GravityScale = 1f);
        e.Emit(1);
        host.Seconds(1f);
        Assert.Equal(-0.5f * 9.81f, e.Particles[0].Position.Y, 0); // within half a unit of the exact fall
        Assert.Equal(-9.81f, e.Particles[0].Velocity.Y, 1);
    }

    [Fact]
    public void ColourAndSizeFollowTheirLifeCurves()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            e.StartLifetime = 2f;
            e.StartSize = 0.5f;
            e.StartColor = new Color(1f, 0.5f, 1f, 1f);
            e.SizeOverLife = ParticleCurve.Linear(1f, 3f);
            e.ColorOverLife = new ParticleGradient(Color.White, new Color(0f, 0f, 0f, 0f));
        });
        e.Emit(1);
        host.Seconds(1f);
        // Halfway through its 2 s life the size factor is 2, so 0.5 becomes 1. The gradient is at
        // 0.5 in each channel and multiplies the start colour, so red is 1 × 0.5 and green 0.5 ×
        // 0.5 = 0.25.
        Particle p = e.Particles[0];
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.25f, p.Color.G, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
    }

    [Fact]
    public void GradientBlendsBetweenItsKeys()
    {
        var g = new ParticleGradient([0f, 0.25f, 1f], [Color.Black, Color.White, new Color(1f, 0f, 0f, 0f)]);
        // Times before the first key or after the last take the colour of that end key.
        Assert.Equal(Color.Black, g.Evaluate(-1f));
        Assert.Equal(0.5f, g.Evaluate(0.125f).G, 4);
        // 0.625 is midway between the keys at 0.25 and 1, where green falls from 1 to 0.
        Assert.Equal(0.5f, g.Evaluate(0.625f).G, 4);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), g.Evaluate(2f));
    }

    [Fact]
    public void BadGradientKeysFallBackToWhiteWithAWarning()
    {
        using var host = new TestHost();
        // The key times run backwards. The gradient still has to be usable afterwards: it gives
        // white and logs a single line, and evaluating it adds no other.
        var g = new ParticleGradient([0.5f, 0.1f], [Color.Black, Color.Red]);
        Assert.Equal(Color.White, g.Evaluate(0.3f));
        Assert.Single(host.LogSink.Lines);
    }

    [Theory]
    [InlineData(ParticleEmitShape.Cone)]
    [InlineData(ParticleEmitShape.Sphere)]
    [InlineData(ParticleEmitShape.Box)]
    public void ShapesEmitInsideTheirVolume(ParticleEmitShape shape)
    {
        using var host = new TestHost();
        var e = NewEffect(host, e =>
        {
            e.Shape = shape;
            e.ShapeRadius = 0.5f;
            e.BoxSize = new Vector3(1f, 2f, 1f);
            e.ConeAngle = 30f;
            e.StartSpeed = 1f;
            e.MaxParticles = 200;
        });
        e.Transform.Position = new Vector3(3f, 4f, 5f);
        // The count equals MaxParticles, so none is cut off. No frame runs afterwards, so the loop
        // sees the particles where they were born.
        e.Emit(200);
        foreach (var p in e.Particles)
        {
            Vector3 d = p.Position - new Vector3(3f, 4f, 5f);
            // BoxSize holds full lengths, so the limits are half of (1, 2, 1).
            if (shape == ParticleEmitShape.Box) Assert.True(MathF.Abs(d.X) <= 0.5f && MathF.Abs(d.Y) <= 1f && MathF.Abs(d.Z) <= 0.5f);
            else Assert.True(d.Length() <= 0.5001f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            // At speed 1 the upward part of a velocity within 30 degrees of straight up is at
            // least cos 30°, about 0.866. The box uses the cone for its directions too; the sphere
            // is not held to it.
            if (shape != ParticleEmitShape.Sphere) Assert.True(p.Velocity.Y >= MathF.Cos(30f * MathF.PI / 180f) - 1e-3f, "outside the cone");
        }
    }

    [Fact]
    public void OnlyEffectsOnActiveObjectsAreListedAndHidingClearsThem()
    {
        using var host = new TestHost();
        var e = NewEffect(host, e => e.RateOverTime = 20f);
        e.Play();
        host.Seconds(0.5f);
        Assert.Contains(e, ParticleEffect.All);
        e.SceneObject.SetActive(false);
        Assert.DoesNotContain(e, ParticleEffect.All);
        // Hiding the object empties the effect and takes it off the list immediately, with no
        // frame in between.
        Assert.Equal(0, e.ParticleCount);
        e.SceneObject.SetActive(true);
        Assert.Contains(e, ParticleEffect.All);
        host.Seconds(0.5f);
        Assert.True(e.IsPlaying && e.ParticleCount > 0); // still playing after being shown again
        SceneObject.Destroy(e.SceneObject);
        // Unlike hiding, destroying is checked only after a frame has run.
        host.Frame();
        Assert.DoesNotContain(e, ParticleEffect.All);
    }

    [Fact]
    public void ShrinkingTheCapacityKeepsTheYoungest()
    {
        using var host = new TestHost();
        var e = NewEffect(host);
        e.Emit(10);
        host.Frame();
        e.Emit(5);
        e.MaxParticles = 5;
        Assert.Equal(5, e.ParticleCount);
        // The first ten are one frame old and the last five have age 0, so finding only age 0
        // shows that the older ones were dropped.
        foreach (var p in e.Particles) Assert.Equal(0f, p.Age);
    }

    public static TheoryData<string> PresetNames => new() { "Dust", "SpeedLines", "Flames", "Shatter", "Confetti" };

    /// <summary>
    /// A name added to PresetNames needs its own arm here, because any other string builds
    /// Confetti.
    /// </summary>
    private static ParticleEffect Preset(string preset, SceneObject obj) => preset switch
    {
        "Dust" => ParticlePresets.Dust(obj),
        "SpeedLines" => ParticlePresets.SpeedLines(obj),
        "Flames" => ParticlePresets.Flames(obj),
        "Shatter" => ParticlePresets.Shatter(obj),
        _ => ParticlePresets.Confetti(obj),
    };

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void PresetsShowParticlesWithAMaterial(string preset)
    {
        using var host = new TestHost();
        var e = host.Build(() => Preset(preset, new SceneObject(preset)));
        e.Play();
        host.Seconds(0.3f);
        Assert.True(e.ParticleCount > 0);
        Assert.NotNull(e.Material);
        Assert.NotNull(e.Sprite); // still soft when a road gives it a plain material
        // A particle with no size or no alpha would count as live without being visible, so the
        // count alone is not enough.
        foreach (var p in e.Particles) Assert.True(p.Size > 0f && p.Color.A > 0f && float.IsFinite(p.Position.Y));
    }

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void EffectsOfOnePresetShareTheirLookWithinARunOnly(string preset)
    {
        Material firstMaterial;
        // May be null, since a preset can do without a colour over life; the comparison in the
        // second run is then skipped.
        ParticleGradient? firstFade;
        // The first host is disposed before the second is made, which ends the run that the shared
        // material and gradient belong to.
        using (var host = new TestHost())
        {
            var a = host.Build(() => Preset(preset, new SceneObject("A")));
            var b = host.Build(() => Preset(preset, new SceneObject("B")));
            Assert.Same(a.Material, b.Material);
            Assert.Same(a.ColorOverLife, b.ColorOverLife);
            firstMaterial = a.Material!;
            firstFade = a.ColorOverLife;
            // a tint in one run stays in it
            firstMaterial.Color = new Color(1f, 0f, 0f);
        }
        using (var host = new TestHost())
        {
            var c = host.Build(() => Preset(preset, new SceneObject("C")));
            Assert.NotSame(firstMaterial, c.Material);
            if (firstFade != null) Assert.NotSame(firstFade, c.ColorOverLife);
            // The first run tinted its material red, so white here shows that the new run starts
            // from an untouched one.
            Assert.Equal(Color.White, c.Material!.Color);
        }
    }
}
