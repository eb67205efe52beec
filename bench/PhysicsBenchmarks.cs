/*
 * Estimates the cost of a physics step by subtraction: the mean frame time of an empty scene is
 * taken first, then the same host is filled with four roads of 15 trigger gates and 15 moving
 * capsules each, and the mean is taken again. Runner keeps the capsules circling along their road,
 * while Counter tallies trigger callbacks on the gates, so the printed sum of enters shows that
 * contacts really took place.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>One physics step with 60 figure capsules running through 60 trigger volumes on four roads.</summary>
public sealed class PhysicsBenchmarks : IBenchmark
{
    public string Name => "physics";

    sealed class Runner : Component
    {
        public float Speed;
        protected override void OnPhysicsStep()
        {
            var p = Transform.Position + new Vector3(0, 0, Speed * Time.FixedDeltaTime);
            // Subtracting 200 instead of resetting to 0 keeps the overshoot, so 200.05 becomes
            // 0.05. The last gate stands at 185, short of the wrap.
            if (p.Z > 200) p.Z -= 200;
            Transform.Position = p;
        }
    }

    sealed class Counter : Component
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public void Run(BenchReport report)
    {
        using var host = new TestHost();
        host.Frames(5);
        var empty = report.Measure("frame, empty scene (baseline)", 2000, host.Frame);
        var counters = new List<Counter>();
        for (int road = 0; road < 4; road++)
        {
            float x = -10 * road;
            for (int g = 0; g < 15; g++)
            {
                var gate = new SceneObject("gate");
                gate.Transform.Position = new Vector3(x, 1, 10 + g * 12.5f);
                var box = gate.AddComponent<BoxCollider>();
                box.Size = new Vector3(6, 2, 3);
                box.IsTrigger = true;
                counters.Add(gate.AddComponent<Counter>());
            }
            for (int f = 0; f < 15; f++)
            {
                var fig = new SceneObject("figure") { Tag = "Stickman", Layer = 11 };
                // Figures spread from x - 2.5 to x + 2.4, inside the gate's half width of 3, so
                // they run through the gates of their own road; roads are 10 apart, which keeps
                // them clear of the others.
                fig.Transform.Position = new Vector3(x - 2.5f + (f % 8) * 0.7f, 0.9f, f * 1.3f);
                var cap = fig.AddComponent<CapsuleCollider>();
                cap.Radius = 0.3f;
                cap.Height = 1.8f;
                fig.AddComponent<Runner>().Speed = 4.5f + (f % 3) * 0.5f;
            }
        }
        host.Frames(120);
        var full = report.Measure("frame, 60 figures vs 60 triggers", 4000, host.Frame);
        int enters = counters.Sum(c => c.Enters);
        Console.WriteLine($"physics step ≈ {full.MeanMicroseconds - empty.MeanMicroseconds:F2} µs above an empty frame (goal ≤ 40 µs); {enters} trigger enters seen");
    }
}
