/*
 * Two benchmarks that each fill a TestHost with sixty objects in a grid, let some frames pass and
 * then time per-frame work through BenchReport.Measure. The animation one times the whole host
 * frame first, then only the animator advance and rig pose, so the two figures can be compared.
 * The particle one steps its effects by hand with Simulate, outside the host's frame.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>Sixty running stick figures: the animator clocks and the posing of every limb.</summary>
public sealed class AnimationBenchmarks : IBenchmark
{
    public string Name => "animation";

    public void Run(BenchReport report)
    {
        using var host = new TestHost();
        var material = new Material("Figure", Color.Blue);
        var rigs = host.Build(() =>
        {
            var list = new List<StickFigureRig>();
            for (int i = 0; i < 60; i++)
            {
                var figure = new SceneObject("Stickman " + i);
                // Eight columns along x and, by integer division, rows along z: figure 59 stands
                // at (3, 0, 7).
                figure.Transform.Position = new Vector3(i % 8, 0f, i / 8);
                var rig = StickFigureRig.Build(figure, material);
                // Every third figure dances, so 20 dance and 40 run.
                rig.Animator!.Play(i % 3 == 0 ? "Dance" : "Run");
                rig.Animator.SetInteger("dance", i % 5);
                list.Add(rig);
            }
            return list;
        });
        host.Frames(10);
        report.Measure("frame, 60 animated figures", 2000, host.Frame);
        report.Measure("pose 60 figures (animator + rig)", 2000, () =>
        {
            foreach (var rig in rigs)
            {
                rig.Animator!.SetFloat("Flaut", 1.2f);
                rig.Animator.Advance(1f / 60f);
                rig.UpdatePose(1f / 60f);
            }
        });
    }
}

/// <summary>The race's particle load: dust and speed lines on sixty figures, flames, shatter and confetti.</summary>
public sealed class ParticleBenchmarks : IBenchmark
{
    public string Name => "particles";

    public void Run(BenchReport report)
    {
        using var host = new TestHost();
        var effects = host.Build(() =>
        {
            var list = new List<ParticleEffect>();
            for (int i = 0; i < 60; i++)
            {
                var obj = new SceneObject("Feet " + i);
                obj.Transform.Position = new Vector3(i % 8, 0f, i / 8);
                list.Add(ParticlePresets.Dust(obj));
                // Every fourth figure adds speed lines, 15 in all; with 60 dusts, flames, confetti
                // and four shatters that makes 81 effects.
                if (i % 4 == 0) list.Add(ParticlePresets.SpeedLines(new SceneObject("Lines " + i, obj.Transform)));
            }
            list.Add(ParticlePresets.Flames(new SceneObject("Fire")));
            list.Add(ParticlePresets.Confetti(new SceneObject("Confetti")));
            for (int i = 0; i < 4; i++) list.Add(ParticlePresets.Shatter(new SceneObject("Block " + i)));
            return list;
        });
        foreach (var e in effects) e.Play();
        host.Frames(120);
        // Counted once before timing, so it shows the load at the start.
        int live = 0;
        foreach (var e in effects) live += e.ParticleCount;
        Console.WriteLine($"  {effects.Count} effects, {live} live particles");
        report.Measure("simulate all effects, one frame", 2000, () =>
        {
            foreach (var e in effects)
            {
                // The shift is not undone, so the emitters travel on through warm-up and timed
                // calls alike.
                e.Transform.Position += new Vector3(0f, 0f, 0.1f);
                e.Simulate(1f / 60f);
                if (!e.IsPlaying) e.Play(); // one-shots go round again
            }
        });
    }
}
