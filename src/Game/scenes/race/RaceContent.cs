using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// The race part of the game scene, as a scene editor would hold it: the level builder with its
/// templates, the player's road and three computer roads, the race camera, light, water and the
/// interface layers with their screen-flow components.
/// </summary>
public static class RaceContent
{
    /// <summary>The player's road and the computer roads beside it: four, unless a benchmark asks for more.</summary>
    public static int RoadCount => Math.Clamp(Corekit.LaunchOptions.Roads, 1, Corekit.LaunchOptions.MaxRoads);

    // Made once per engine context: its materials are the run's own, whatever a test changes in them. The
    // templates too, so their kept instances serve every level of the run.
    private sealed class PerRun
    {
        public readonly RaceLook Look = new();
        private RaceTemplateSet? _templates;
        public RaceTemplateSet Templates => _templates ??= new RaceTemplateSet(Look);
    }

    /// <summary>
    /// Makes the race's shared meshes on a background thread from the start of the program, so the first level
    /// takes them finished. One still being made when a level needs it is made by the level as well (the first
    /// one made is kept); a failure leaves them to be made on first use.
    /// </summary>
    public static Task MakeMeshesInBackground() => Task.Run(static () =>
    {
        try
        {
            RaceTemplates.MakeSharedMeshes();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Race meshes: making them in the background failed ({e.GetType().Name}: {e.Message}); each is made when first used");
        }
    });

    /// <summary>Roads built in one stage of a scene load: four take about as long as the interface.</summary>
    public const int RoadsPerStage = 4;

    /// <summary>Builds the race part in stages (the roads, a few per stage, then the rest), so a scene load spreads it over frames.</summary>
    public static IEnumerable<string> Build()
    {
        var run = EngineContext.Current.State<PerRun>();
        var look = run.Look;
        var templates = run.Templates;
        RaceNavigation.RegisterAgentTypes();
        RaceLayers.Apply();
        ApplyLook();

        var builderObj = new SceneObject("Level Builder");
        var builder = builderObj.AddComponent<GameScript>();
        builder.prefObstacles.AddRange(templates.Gates);
        builder.prefTrigger = templates.ApproachMarker;
        builder.HakenKreuz = templates.TickCross;
        builder.prefCylinder = templates.Cap;
        builder.mat1 = look.BlockSets[0];
        builder.mat2 = look.BlockSets[1];
        builder.mat3 = look.BlockSets[2];
        builder.mat4 = look.BlockSets[3];

        var endLine = templates.FinishLine;
        var endTrigger = templates.FinishTrigger;
        var roads = new List<RoadScript>(RoadCount);
        for (int n = 0; n < RoadCount; n++)
        {
            roads.Add(RoadBuilder.Build(n, look, endLine, endTrigger));
            if (n % RoadsPerStage == RoadsPerStage - 1 || n == RoadCount - 1) yield return "roads";
        }

        var cam = FindOrMake<Camera>("Main Camera");
        cam.FieldOfView = 65f;
        // Far enough for the cloud ring high over the whole course.
        cam.Far = 700f;
        cam.Depth = 1f;
        cam.ClearColor = RenderSettings.SkyBottom;
        cam.SceneObject.AddComponent<RaceCamera>().road = roads[0];
        SceneryContent.Build(look.Water, cam);
        // The pieces are baked in the background from the start of the program; a level whose piece is still
        // baking waits for it here, behind the fade, so it never shows without it.
        SceneryPieces.Baked(Scenery.EnvironmentScript.PieceIndex(Corekit.Values.currentLevel, SceneryPieces.Count));

        var sun = FindOrMake<Light>("Sun");
        sun.Kind = LightKind.Directional;
        sun.Color = Color.FromHsv(40f, 8f, 100f);
        sun.Intensity = 1.05f;
        sun.Shadows = ShadowKind.Soft;
        sun.ShadowStrength = 0.45f;
        sun.Transform.Rotation = MathUtil.Euler(52f, -35f, 0f);

        new SceneObject("Desktop Keys").AddComponent<DesktopKeys>();
        new SceneObject("Pad Control").AddComponent<PadControl>();
        RacePause.Build();
        RaceInterface.Build(roads);
    }

    private static void ApplyLook()
    {
        RenderSettings.SkyTop = Color.FromHsv(210f, 87.5f, 100f);
        RenderSettings.SkyBottom = Color.FromHsv(195f, 37.5f, 100f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = RenderSettings.SkyBottom;
        RenderSettings.FogMode = FogMode.Linear;
        // Clear to the scenery beside the course; the far end of the roads melts into the horizon.
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 190f;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientColor = Color.FromHsv(215f, 25f, 72f);
    }

    /// <summary>The scene's own object of that kind if the scene builder already made one, else a new one.</summary>
    private static T FindOrMake<T>(string name) where T : Component, new()
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            if (root.GetComponent<T>() is { } found) return found;
        return new SceneObject(name).AddComponent<T>();
    }
}
