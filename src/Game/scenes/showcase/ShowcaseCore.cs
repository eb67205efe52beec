using System.Numerics;
using Engine;

namespace Game.Scenes.Showcase;

/// <summary>
/// The renderer's visual check: a camera, a sun, fog, a ground slab and lit primitives whose
/// colours say where they stand (red on the right at +x, blue on the left at -x).
/// </summary>
public static class ShowcaseCore
{
    public static readonly Color Red = new(0.93f, 0.22f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.42f, 0.95f);

    public static void Build()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Far = 400f;
        cam.Transform.Position = new Vector3(0, 5.5f, -11);
        cam.Transform.LookAt(new Vector3(0, 1f, 4));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = RenderSettings.SkyBottom;
        RenderSettings.FogStart = 12f;
        RenderSettings.FogEnd = 70f;

        var ground = new Material("Ground", Color.FromHsv(95, 45, 80));
        var stripe = new Material("Ground stripe", Color.FromHsv(95, 50, 70));
        for (int i = 0; i < 12; i++)
            Place("Slab " + i, MeshBuilder.Box(new Vector3(8, 0.6f, 5)), i % 2 == 0 ? ground : stripe,
                new Vector3(0, -0.3f, -5 + i * 5), Quaternion.Identity);

        var box = MeshBuilder.Box(Vector3.One);
        var sphere = MeshBuilder.Sphere(0.6f, 20, 12);
        var capsule = MeshBuilder.Capsule(0.35f, 1.6f, 14, 8);
        Place("Right box", box, new Material("Red", Red), new Vector3(2.2f, 0.5f, 0), MathUtil.Euler(0, 20, 0));
        Place("Left sphere", sphere, new Material("Blue", Blue), new Vector3(-2.2f, 0.6f, 0), Quaternion.Identity);
        Place("Capsule", capsule, new Material("Yellow", Color.FromHsv(48, 85, 100)), new Vector3(0, 0.8f, 2), Quaternion.Identity);

        // A row of figures-to-be fading into the fog down the road.
        var purple = new Material("Purple", Color.FromHsv(280, 55, 85));
        var orange = new Material("Orange", Color.FromHsv(28, 85, 100));
        for (int i = 0; i < 10; i++)
        {
            float z = 6 + i * 5;
            Place("Far capsule " + i, capsule, i % 2 == 0 ? purple : orange, new Vector3(-2.5f + (i % 3) * 2.5f, 0.8f, z), Quaternion.Identity);
            Place("Far box " + i, box, i % 2 == 0 ? orange : purple, new Vector3(3.2f - (i % 2) * 6.4f, 0.5f, z + 2.5f), MathUtil.Euler(0, i * 17, 0));
        }
        var spinner = Place("Spinner", MeshBuilder.Box(new Vector3(1.2f, 0.25f, 0.25f)), new Material("Glow", Color.White) { Emission = new Color(0.25f, 0.2f, 0.05f) },
            new Vector3(0, 2.2f, 2), Quaternion.Identity);
        spinner.AddComponent<ShowcaseSpin>();
    }

    private static SceneObject Place(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return obj;
    }
}

/// <summary>Keeps something moving so a still frame and a live one can be told apart.</summary>
public sealed class ShowcaseSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void OnUpdate() =>
        Transform.Rotation = MathUtil.Euler(0, Time.TimeSinceStart * DegreesPerSecond, 0);
}
