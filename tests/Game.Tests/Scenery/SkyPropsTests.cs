/*
 * Tests the sky and camera helpers, each on a small scene built in a TestHost. The cloud tests
 * check where a ring places its clouds, how fast it turns, and that a second level reuses the
 * clouds of the first with a layout equal to a fresh ring's. That comparison works only if the
 * random generator is seeded right before each load, which LoadRing does. The remaining tests
 * cover camera presets, the depth flag and the wind's particles, along with the warnings logged
 * when something needed is absent.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Scenery;

namespace Game.Tests.Scenery;

public class SkyPropsTests
{
    /// <summary>
    /// The caller disposes the host. A frame runs before returning because the clouds are not
    /// expected until then, and the templates have different names so that a test can tell which
    /// one a cloud came from.
    /// </summary>
    private static (TestHost Host, CloudScript Ring) CloudRing()
    {
        var host = new TestHost(seed: 5);
        var ring = host.Build(() =>
        {
            var holder = new SceneObject("Clouds");
            var c = holder.AddComponent<CloudScript>();
            c.prefCloud = [new Template("Cloud A", _ => { }), new Template("Cloud B", _ => { })];
            return c;
        });
        host.Frame();
        return (host, ring);
    }

    [Fact]
    public void ThirtyCloudsRingTheSceneHighUpFacingTheHolder()
    {
        var (host, ring) = CloudRing();
        using var _ = host;
        var holder = ring.Transform;
        Assert.Equal(30, holder.ChildCount);
        var names = new HashSet<string>();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var cloud = holder.GetChild(i);
            names.Add(cloud.SceneObject.Name);
            var p = cloud.Position;
            Assert.InRange(p.Y, 30f, 60f);
            // Measures the distance from the world's vertical axis only, as height has its own
            // range above.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 400f);
            Assert.Equal(CloudScript.CloudLayer, cloud.SceneObject.Layer);
            var toHolder = Vector3.Normalize(holder.Position - p);
            Assert.True(Vector3.Dot(cloud.Forward, toHolder) > 0.999f, $"cloud {i} does not face the holder");
            var s = cloud.LocalScale;
            Assert.InRange(s.Y, 0.08f, 0.1f);
            Assert.Equal(s.Y, s.Z);
            // Width follows height at a fixed ratio: a cloud scaled 0.08 in Y has 0.1 in X, and
            // one scaled 0.1 has 0.125.
            Assert.Equal(1.25f * s.Y, s.X, 5);
        }
        // Both templates must turn up among the thirty clouds, which the fixed seed makes
        // repeatable.
        Assert.Equal(2, names.Count);
    }

    [Fact]
    public void TheRingTurnsAQuarterInSixtySecondsAndWholeInFourMinutes()
    {
        var (host, ring) = CloudRing();
        using var _ = host;
        var first = ring.Transform.GetChild(0);
        var start = first.Position;
        // Coarser frames keep the long run short: 60 seconds take 1200 frames.
        host.FrameSeconds = 0.05f;
        host.Seconds(60f);
        var quarter = first.Position;
        // Compares horizontal directions only. At 1.5 degrees a second, 60 seconds give 90 degrees
        // and 240 a full turn. Acos can't tell left from right, so the direction of the turn is
        // not tested.
        float angle = MathF.Acos(Vector2.Dot(Vector2.Normalize(new(start.X, start.Z)), Vector2.Normalize(new(quarter.X, quarter.Z)))) * 180f / MathF.PI;
        Assert.Equal(90f, angle, 0);
        Assert.Equal(start.Y, quarter.Y, 3);
        host.Seconds(180f);
        Assert.True(Vector3.Distance(start, first.Position) < 0.5f, "a full turn should bring the cloud back");
    }

    /// <summary>The game's cloud ring loaded as a level, the random generator seeded just before, as a dump of its clouds.</summary>
    private static (string Dump, List<SceneObject> Clouds) LoadRing(TestHost host, int seed)
    {
        // Seeding comes right before the load, so the same seed gives the same layout whatever
        // random numbers were drawn earlier.
        Rand.Seed(seed);
        host.LoadScene(7);
        host.Frame();
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var holder = roots.Single(r => r.Name == "Clouds").Transform;
        var clouds = new List<SceneObject>();
        var dump = new System.Text.StringBuilder();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var c = holder.GetChild(i);
            var r = c.SceneObject.GetComponent<MeshRenderer>()!;
            clouds.Add(c.SceneObject);
            dump.AppendLine($"{c.SceneObject.Name} layer={c.SceneObject.Layer} active={c.SceneObject.ActiveInHierarchy} at={c.LocalPosition} turn={c.LocalRotation} " +
                $"scale={c.LocalScale} parts={c.SceneObject.Components.Count()} children={c.ChildCount} mesh={r.Mesh?.Name} " +
                $"materials={string.Join(",", r.Materials.Select(m => m.Name))} shadows={r.CastShadows} on={r.IsActiveAndEnabled}");
        }
        return (dump.ToString(), clouds);
    }

    /// <summary>
    /// Has to run before LoadRing, which loads scene number 7.
    /// </summary>
    private static void RegisterRing(TestHost host) => host.Register(7, "sky", () =>
        new SceneObject("Clouds").AddComponent<CloudScript>().prefCloud = Game.Scenes.SceneryContent.CloudTemplates());

    [Fact]
    public void TheNextLevelsCloudsAreThisLevelsLaidOutAsAFreshRingWould()
    {
        string fresh;
        using (var host = new TestHost())
        {
            RegisterRing(host);
            // Only the text outlives this host, so the comparison doesn't depend on objects of the
            // first run.
            fresh = LoadRing(host, 9).Dump;
        }
        using (var host = new TestHost())
        {
            RegisterRing(host);
            // Seed 4 lays out a different ring from seed 9, so clouds that merely stayed where
            // they were would not match the fresh dump.
            var (_, first) = LoadRing(host, 4);
            // a level turns the ring, and one cloud goes missing
            host.Seconds(20f);
            SceneObject.Destroy(first[3]);
            host.Frame();
            var (again, clouds) = LoadRing(host, 9);
            Assert.Equal(fresh, again);
            // every cloud of the last ring left whole serves again, as far as the new ring asks for its kind
            var left = first.Where((c, i) => i != 3).ToList();
            // Reuse is limited per name by the smaller count. If 16 of one kind and 13 of the
            // other are left and the new ring wants 14 and 16, then 14 + 13 = 27 are reused and 3
            // are new.
            int expected = clouds.Select(c => c.Name).Distinct()
                .Sum(name => Math.Min(left.Count(c => c.Name == name), clouds.Count(c => c.Name == name)));
            Assert.Equal(expected, clouds.Count(left.Contains));
            Assert.DoesNotContain(first[3], clouds);
        }
    }

    [Fact]
    public void WithoutTemplatesTheRingStaysEmptyWithOneLogLine()
    {
        using var host = new TestHost();
        var ring = host.Build(() => new SceneObject("Clouds").AddComponent<CloudScript>());
        // Two frames are run so that a warning repeated on each frame would be counted twice and
        // fail.
        host.Frames(2);
        Assert.Equal(0, ring.Transform.ChildCount);
        Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning);
    }

    [Theory]
    [InlineData(CameraMode.One, 12f, 5f, -14.5f)]
    [InlineData(CameraMode.Two, 12f, 7.5f, -21f)]
    [InlineData(CameraMode.Three, 8f, 20f, -24f)]
    public void CameraPresetsMoveTheCamera(CameraMode mode, float x, float y, float z)
    {
        using var host = new TestHost();
        var settings = host.Build(() =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            var s = cam.SceneObject.AddComponent<Settings>();
            s.trCam = cam.Transform;
            s.currentCam = mode;
            return s;
        });
        // Applies the preset named by currentCam to trCam, so both must be set before this call.
        settings.OnDesignRefresh();
        var p = settings.trCam!.Position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
        // A number outside the three leaves the camera where it is.
        settings.Apply((CameraMode)7);
        // C# casts any integer to an enum unchecked, so Apply can receive a value that has no
        // preset.
        Assert.Equal(p, settings.trCam.Position);
    }

    [Fact]
    public void TheDepthFixAddsTheDepthFlagAndKeepsTheOthers()
    {
        using var host = new TestHost();
        var cam = host.Build(() =>
        {
            var c = new SceneObject("Camera").AddComponent<Camera>();
            c.DepthTextureMode = DepthTextureMode.MotionVectors;
            c.SceneObject.AddComponent<FixDepthForAndroid>();
            return c;
        });
        // The camera starts with another flag set, so assigning Depth instead of adding it would
        // fail here.
        Assert.Equal(DepthTextureMode.MotionVectors | DepthTextureMode.Depth, cam.DepthTextureMode);
        host.Build(() => new SceneObject("No camera").AddComponent<FixDepthForAndroid>());
        // The single warning belongs to the object without a camera; the fix on the real camera
        // must have logged none.
        Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning);
    }

    [Fact]
    public void TheWindFindsItsParticleSystem()
    {
        using var host = new TestHost();
        var wind = host.Build(() =>
        {
            var obj = new SceneObject("Wind");
            // The effect is added before WindScript, so it is already there when the script looks
            // for it.
            ParticlePresets.Wind(obj).Play();
            return obj.AddComponent<WindScript>();
        });
        host.Frame();
        Assert.Same(wind.GetComponent<ParticleEffect>(), wind.Particles);
        host.Seconds(1f);
        Assert.True(wind.Particles!.ParticleCount > 0, "the wind blows nothing");
    }
}
