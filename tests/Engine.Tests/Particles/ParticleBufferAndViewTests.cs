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

        var next = ParticleEffectTests.NewEffect(host, e => e.MaxParticles = 30);
        host.Frame();
        Assert.Equal(0, next.ParticleCount);
        Assert.Equal(0, next.Particles.Length);
        next.Emit(5);
        Assert.Equal(5, next.ParticleCount);
        foreach (var p in next.Particles) Assert.Equal(0f, p.Age);
        // asking for more than the capacity still stops at the capacity
        next.Emit(100);
        Assert.Equal(30, next.ParticleCount);
        next.MaxParticles = 10;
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
            fx.RateOverTime = emission == "rate" ? 30f : 0f;
            fx.RateOverDistance = emission == "distance" ? 5f : 0f;
            if (emission == "burst") fx.Bursts.Add(new ParticleBurst(0f, 4));
        });
        host.Frame();
        Assert.Empty(Buffer(e));
        if (emission != "none" && emission != "emit") e.Play();
        if (emission == "emit") e.Emit(3);
        if (emission == "distance") e.Transform.Position = new Vector3(0f, 0f, 2f);
        host.Frames(3);
        if (emission == "none")
        {
            Assert.Empty(Buffer(e));
            return;
        }
        Assert.Equal(12, Buffer(e).Length);
        Assert.InRange(e.ParticleCount, 1, 12);
    }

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
        Assert.Equal(3, e.ParticleCount);
        Assert.Equal(steps ? 1f : 0f, e.Particles[0].Age, 1);
    }
}
