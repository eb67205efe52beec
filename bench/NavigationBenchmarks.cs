/*
 * Builds four parallel roads, each with its own surface, 15 obstacles and 15 agents, then times
 * the local Step function. Step moves a shared target line forward, sets each agent's speed and
 * destination, and calls Navigation.Step directly, so the rest of the host's frame stays out of
 * the figure. The agents and lanes lists run in parallel: index i is the same figure in both.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>One navigation step: 60 agents chasing moving slots on four stepped roads with obstacles.</summary>
public sealed class NavigationBenchmarks : IBenchmark
{
    public string Name => "navigation";

    public void Run(BenchReport report)
    {
        using var host = new TestHost();
        int normal = NavAgentTypes.Register("1").AgentTypeId;
        var agents = new List<NavAgent>();
        var lanes = new List<float>();
        for (int road = 0; road < 4; road++)
        {
            float x = -10 * road;
            var r = new SceneObject("road");
            float top = 0;
            for (int s = 0; s < 8; s++)
            {
                var stretch = new SceneObject("stretch", r.Transform);
                stretch.Transform.Position = new Vector3(x, top - 0.5f, s * 25 + 12.5f);
                stretch.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(5.5f, 1, 25));
                // Sets the height for the next stretch: up to 5 after s = 1, back to 0 after s =
                // 2, so stretches 2 and 5 are the raised ones.
                top = s % 3 == 1 ? top + 5 : s % 3 == 2 && top > 0 ? top - 5 : top;
            }
            var surface = r.AddComponent<NavSurface>();
            surface.AgentTypeId = normal;
            for (int b = 0; b < 15; b++)
            {
                var block = new SceneObject("block");
                block.Transform.Position = new Vector3(x + (b % 2 == 0 ? -1 : 1.2f), 0, 8 + b * 12.3f);
                var o = block.AddComponent<NavObstacle>();
                o.Size = new Vector3(1.5f, 3, 1);
                o.AgentTypes = [normal];
            }
            surface.BuildNavMesh();
            for (int f = 0; f < 15; f++)
            {
                var fig = new SceneObject("figure");
                fig.Transform.Position = new Vector3(x - 2 + (f % 8) * 0.55f, 0, 1 + f * 0.2f);
                var a = fig.AddComponent<NavAgent>();
                a.AgentTypeId = normal;
                a.Speed = 4.5f;
                agents.Add(a);
                lanes.Add(x - 2 + (f % 8) * 0.55f);
            }
        }
        host.Frame();
        float slotZ = 3;
        const float Dt = 1f / 60f;
        void Step()
        {
            slotZ += 4.5f * Dt;
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                float rd = a.RemainingDistance;
                // Agents that lag speed up with distance, 4 units giving 5.5; distances up to 1
                // and huge or infinite ones keep the base 4.5.
                a.Speed = rd < 1e7f && rd > 1 ? 4.5f + rd * 0.25f : 4.5f;
                // i % 15 is the figure's number on its road; by integer division, 8 to 14 aim 1.2
                // further ahead than 0 to 7.
                a.Destination = new Vector3(lanes[i], 0, slotZ + (i % 15 / 8) * 1.2f);
            }
            Navigation.Step(Dt);
        }
        // Warm-up steps move the slots too: 400 of them advance slotZ by 30.
        var result = report.Measure("nav step, 60 agents on 4 roads", 2000, Step, warmup: 400);
        Console.WriteLine($"navigation step {result.MeanMicroseconds:F2} µs (goal ≤ 60 µs), {result.BytesPerIteration:F1} B");
    }
}
