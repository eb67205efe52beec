using System.Numerics;
using Corekit;
using Engine;
using Scenery;

namespace Game.Scenes;

/// <summary>
/// The scenery of the game scene, as a scene editor would hold it: the look settings with the ground and
/// water colours, the water, the environment pieces with the fog colour of each sky preset, the cloud
/// ring, the wind, and the camera's presets and depth switch.
/// </summary>
public static class SceneryContent
{
    /// <summary>Fog colours by three levels, each the bottom colour of the sky preset it goes with (blue, purple, orange).</summary>
    public static readonly Color[] FogColors =
    {
        SkyBottom(UIGradient.SkyColor.blue),
        SkyBottom(UIGradient.SkyColor.purple),
        SkyBottom(UIGradient.SkyColor.orange),
    };

    // The fog is the colour the sky has at the horizon, so distant roads melt into the sky without a seam.
    private static Color SkyBottom(UIGradient.SkyColor preset)
    {
        UIGradient.PresetColors(preset, out _, out var bottom);
        return bottom;
    }

    public static readonly Color SandColor = Color.FromHsv(42f, 38f, 98f);
    public static readonly Color GrassColor = Color.FromHsv(105f, 55f, 78f);
    public static readonly Color WaterColor = Color.FromHsv(198f, 68f, 84f);

    private static Template[]? _clouds;

    /// <summary>Bakes the environment pieces on background threads, once per process; the task ends when every bake has ended.</summary>
    public static Task BakePiecesInBackground() => SceneryPieces.BakeInBackground();

    // The run's scenery materials and the piece templates dressed with them: every level places one piece, the
    // same piece every fifth level, so its instance is kept and laid out again. The look settings give the ground
    // materials their colours again each level, as on new ones.
    private sealed class PerRun
    {
        public readonly Material Props = new("Scenery", Color.White);
        public readonly Material Sand = new("Sand", Color.White);
        public readonly Material Grass = new("Grass", Color.White);
        public Template[]? Pieces;

        public Template[] PieceTemplates() => Pieces ??= SceneryPieces.All(new SceneryPieces.Materials(Props, Sand, Grass));
    }

    public static UASettings Build(Material water, Camera camera)
    {
        var run = EngineContext.Current.State<PerRun>();
        var sand = run.Sand;
        var grass = run.Grass;

        var waterObj = new SceneObject("Water");
        waterObj.Transform.Position = new Vector3(-15f, SceneryPieces.WaterY, 100f);
        waterObj.Transform.LocalScale = new Vector3(700f, 1f, 800f);
        var waterRenderer = waterObj.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = RaceMeshes.Ground;
        waterRenderer.SetOnlyMaterial(water);
        waterRenderer.CastShadows = false;

        var cloudHolder = new SceneObject("Clouds");
        cloudHolder.AddComponent<CloudScript>().prefCloud = CloudTemplates();

        var look = new SceneObject("Look Settings");
        var settings = look.AddComponent<UASettings>();
        settings.groundColor = [SandColor, GrassColor];
        settings.matGround = [sand, grass];
        settings.water = true;
        settings.waterColor = WaterColor;
        settings.matWater = water;
        settings.primitives = true;
        settings.clouds = true;
        settings.background = true;
        settings.cloud = cloudHolder;

        var env = look.AddComponent<EnvironmentScript>();
        env.objWater = waterObj;
        env.prefEnv = run.PieceTemplates();
        env.col = (Color[])FogColors.Clone();

        // The wind blows through the air in front of the camera wherever it goes.
        var wind = new SceneObject("Wind", camera.Transform);
        wind.Transform.LocalPosition = new Vector3(0f, 0f, 22f);
        ParticlePresets.Wind(wind).Play();
        wind.AddComponent<WindScript>();

        var presets = camera.SceneObject.AddComponent<Settings>();
        presets.trCam = camera.Transform;
        camera.SceneObject.AddComponent<FixDepthForAndroid>();
        return settings;
    }

    /// <summary>Three cloud shapes, a little self-lit so their shaded sides stay soft, and kept out of the fog.</summary>
    internal static Template[] CloudTemplates() => LazyInitializer.EnsureInitialized(ref _clouds, static () =>
    {
        // Off-white with soft shading, so white lettering in front of a cloud keeps some contrast.
        var material = new Material("Cloud", Color.FromHsv(215f, 7f, 94f)) { Emission = new Color(0.18f, 0.18f, 0.21f), Fogged = false };
        var list = new Template[3];
        for (int i = 0; i < list.Length; i++)
        {
            var mesh = SceneryShapes.Cloud(i + 1);
            // kept: the same thirty clouds are scattered again every level
            list[i] = new Template("Cloud " + i, root =>
            {
                var r = root.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SetOnlyMaterial(material);
                r.CastShadows = false;
            }) { Keep = true };
        }
        return list;
    });
}
