using Engine;
using Game.Scenes;

namespace Bench;

/// <summary>
/// What the scenery adds to a race frame, headless: a scene with only the camera and the scenery (piece,
/// cloud ring, wind, look settings) against the same camera alone; the difference is the scenery's cost.
/// </summary>
public sealed class SceneryFrame : IBenchmark
{
    private const int WithScenery = 90, CameraOnly = 91;

    public string Name => "SceneryFrame";

    public void Run(BenchReport report)
    {
        var host = new EngineHost();
        host.Boot(() =>
        {
            SceneManager.Register(WithScenery, "scenery", () => SceneryContent.Build(new Material("Water", Color.White), NewCamera()));
            SceneManager.Register(CameraOnly, "camera", () => NewCamera());
        }, WithScenery, seed: 1);
        host.Step(1f / 60f);
        var dressed = report.Measure("SceneryFrame: camera and scenery", 20000, () => host.Step(1f / 60f));
        int wind = Camera.Main!.GetComponentInChildren<ParticleEffect>()?.ParticleCount ?? 0;
        SceneManager.LoadNow(CameraOnly);
        host.Step(1f / 60f);
        var bare = report.Measure("SceneryFrame: camera alone", 20000, () => host.Step(1f / 60f));
        double added = dressed.MeanMicroseconds - bare.MeanMicroseconds;
        double bytes = dressed.BytesPerIteration;
        Console.WriteLine($"SceneryFrame: the scenery adds {added:F2} µs and {bytes:F1} B per frame with {wind} wind streaks in the air (goal: at most 5 µs and 0 B)");
    }

    private static Camera NewCamera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0f, 12f, -17f);
        return cam;
    }
}
