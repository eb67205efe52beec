/*
 * Fills a TestHost with objects whose behaviour does one multiply and add per update, runs ten
 * frames untimed, then times host.Frame, so the figure covers the whole frame and not just the
 * updates.
 */
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>One engine frame with 2,000 objects each running one behaviour.</summary>
public sealed class CoreBenchmarks : IBenchmark
{
    public string Name => "core";

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += 90f * Time.DeltaTime;
    }

    public void Run(BenchReport report)
    {
        using var host = new TestHost();
        for (int i = 0; i < 2000; i++) new SceneObject("Spinner " + i).AddComponent<Spinner>();
        host.Frames(10);
        report.Measure("frame, 2000 behaviours", 1000, host.Frame);
    }
}
