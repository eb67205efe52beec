/*
 * Covers the storage behind ParticleEffect and the choice of which effects step. Storage is taken
 * at the first emission, grows up to MaxParticles and is handed on once an effect has finished, so
 * the tests check that nothing of one owner shows in the next. They compare the private array by
 * reflection, since the public Particles shows only live particles. The view tests place an effect
 * relative to a camera and read from a particle's age whether time passed for it. Almost all
 * effects come from ParticleEffectTests.NewEffect, whose particles stand still and live 10 s
 * unless changed.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Particles;

public class ParticleBufferReuseTests
{
    [Fact]
    public void AnEffectBuiltAfterADestroyedOneStartsEmptyAndKeepsItsOwnCapacity()
    {
        using var host = new TestHost();
        var old = host.Build(() => new SceneObject("Old").AddComponent<ParticleEffect>());
        old.MaxParticles = 30;
        old.StartLifetime = 10f;
        old.Emit(30);
        Assert.Equal(30, old.ParticleCount);
        SceneObject.Destroy(old.SceneObject);
        host.Frame();

        // Uses the same capacity as the destroyed effect, so storage left by that one would fit
        // this one.
        var next = ParticleEffectTests.NewEffect(host, e => e.MaxParticles = 30);
        host.Frame();
        Assert.Equal(0, next.ParticleCount);
        Assert.Equal(0, next.Particles.Length);
        next.Emit(5);
        Assert.Equal(5, next.ParticleCount);
        // An age of 0 shows that the slots were written afresh and kept nothing from an earlier
        // particle.
        foreach (var p in next.Particles) Assert.Equal(0f, p.Age);
        // asking for more than the capacity still stops at the capacity
        next.Emit(100);
        Assert.Equal(30, next.ParticleCount);
        next.MaxParticles = 10;
        // Lowering the capacity drops the surplus at once, without waiting for a frame.
        Assert.Equal(10, next.ParticleCount);
    }

    public static TheoryData<string> Emissions => new() { "none", "burst", "rate", "distance", "emit" };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void AnEffectTakesItsBufferOnlyWhenItFirstEmits(string emission)
    {
        using var host = new TestHost();
        var e = ParticleEffectTests.NewEffect(host, fx =>
        {
            fx.MaxParticles = 12;
            fx.StartLifetime = 10f;
            // Only the source named by the case is switched on, so each one is shown to take
            // storage by itself.
            fx.RateOverTime = emission == "rate" ? 30f : 0f;
            fx.RateOverDistance = emission == "distance" ? 5f : 0f;
            if (emission == "burst") fx.Bursts.Add(new ParticleBurst(0f, 4));
        });
        host.Frame();
        // Being set up and living through a frame must not take storage, even with rates or bursts
        // configured.
        Assert.Empty(Buffer(e));
        if (emission != "none" && emission != "emit") e.Play();
        if (emission == "emit") e.Emit(3);
        // Moving 2 units at 5 per unit gives 10 particles, which stays below the capacity of 12.
        if (emission == "distance") e.Transform.Position = new Vector3(0f, 0f, 2f);
        host.Frames(3);
        if (emission == "none")
        {
            Assert.Empty(Buffer(e));
            return;
        }
        // The slowest case is the rate: 30 a second over 3 frames of 1/60 s is 1.5, so at least
        // one particle is born.
        Assert.InRange(e.ParticleCount, 1, 12);
        // room for what it holds, never past its capacity
        Assert.InRange(Buffer(e).Length, e.ParticleCount, 12);
    }

    [Fact]
    public void AnEffectOutgrowingItsBufferKeepsItsParticlesInOrder()
    {
        using var host = new TestHost();
        var e = ParticleEffectTests.NewEffect(host, fx => fx.MaxParticles = 50);
        host.Frame();
        e.Emit(3);
        host.Frames(2);
        // A copy is needed here, because the next Emit outgrows the storage that Particles looks
        // into.
        var older = e.Particles.ToArray();
        e.Emit(20);
        Assert.Equal(23, e.ParticleCount);
        // No frame runs between the copy and this check, so the first three must match in every
        // field, age included.
        Assert.Equal(older, e.Particles[..3].ToArray());
        Assert.All(older, p => Assert.True(p.Age > 0f));
        Assert.All(e.Particles[3..].ToArray(), p => Assert.Equal(0f, p.Age));
        e.Emit(100);
        Assert.Equal(50, e.ParticleCount);
        // Growth stops exactly at MaxParticles: 23 held plus 100 asked for ends at 50 slots, with
        // none spare.
        Assert.Equal(50, Buffer(e).Length);
    }

    [Fact]
    public void AFinishedEffectHandsItsBufferOnAndShowsNothingOfTheNextOne()
    {
        using var host = new TestHost();
        // A one-shot of 8 particles that live 0.2 s. The two effects stand 1000 units apart, so a
        // particle showing up in the wrong one is plain from its x.
        ParticleEffect Burst(float x) => ParticleEffectTests.NewEffect(host, fx =>
        {
            fx.MaxParticles = 16;
            fx.StartLifetime = 0.2f;
            fx.Loop = false;
            fx.Duration = 0.1f;
            fx.Bursts.Add(new ParticleBurst(0f, 8));
            fx.Transform.Position = new Vector3(x, 0f, 0f);
        });
        var first = Burst(0f);
        var second = Burst(1000f);
        host.Frame();
        first.Play();
        host.Frame();
        var used = Buffer(first);
        Assert.Equal(8, first.ParticleCount);
        // Half a second is well past the 0.2 s lifetime, so the effect has finished and given its
        // storage back.
        host.Frames(30);
        Assert.False(first.IsAlive);
        Assert.Empty(Buffer(first));

        second.Play();
        host.Frame();
        Assert.Same(used, Buffer(second));
        // The array the first effect once used now holds the second one's particles, so the first
        // must report none of them.
        Assert.Equal(0, first.ParticleCount);
        Assert.Equal(0, first.Particles.Length);
        // played again, the first one takes storage of its own and the second one's particles stay where they are
        var seen = second.Particles.ToArray();
        first.Play();
        host.Frame();
        Assert.NotSame(Buffer(first), Buffer(second));
        Assert.All(first.Particles.ToArray(), p => Assert.True(MathF.Abs(p.Position.X) < 1f, $"{p.Position}"));
        // The particles have no speed, so their positions must be the same after the frame; any
        // difference means the first effect wrote into them.
        Assert.Equal(seen.Select(p => p.Position), second.Particles.ToArray().Select(p => p.Position));
    }

    /// <summary>
    /// Reads the private field by its name, so renaming _particles in ParticleEffect breaks every
    /// test that calls this.
    /// </summary>
    private static Particle[] Buffer(ParticleEffect e) =>
        (Particle[])typeof(ParticleEffect).GetField("_particles", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(e)!;
}

public class ParticleViewTests
{
    [Theory]
    // in front of the camera: steps
    [InlineData(true, 0f, 20f, true)]
    // far behind the camera and far to the side: waits
    [InlineData(true, 0f, -200f, false)]
    [InlineData(true, 400f, 20f, false)]
    // just behind the camera, within what the effect can reach: steps
    [InlineData(true, 0f, -5f, true)]
    // no camera: every effect steps
    [InlineData(false, 0f, -200f, true)]
    public void OnlyEffectsTheCameraMaySeeStep(bool camera, float x, float z, bool steps)
    {
        using var host = new TestHost();
        if (camera) host.Build(() => new SceneObject("Camera").AddComponent<Camera>());
        var e = ParticleEffectTests.NewEffect(host);
        e.Transform.Position = new Vector3(x, 0f, z);
        host.Frame();
        e.Emit(3);
        host.Seconds(1f);
        // The particles live 10 s, so all three remain whether or not the effect stepped; a
        // waiting effect still accepts Emit.
        Assert.Equal(3, e.ParticleCount);
        // Age tells the two apart: about 1 after a second of stepping, 0 if the effect waited.
        Assert.Equal(steps ? 1f : 0f, e.Particles[0].Age, 1);
    }
}
