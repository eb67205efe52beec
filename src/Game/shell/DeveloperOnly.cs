using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>
/// Developer shortcuts: level phases and the stage indicator through the facade, a switch that hides
/// the interface, and a CSG cutting test. Inactive in the shipped game; --dev runs them every frame.
/// </summary>
public class DeveloperOnly : Behaviour
{
    public static DeveloperOnly? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public DeveloperOnly? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    /// <summary>How far in front of the main camera a cut is shown.</summary>
    public const float ViewDistance = 5f;

    private readonly List<Graphic> _widgets = new();

    /// <summary>The object the last cut made, or null before the first cut.</summary>
    public SceneObject? LastCut { get; private set; }

    protected override void OnCreate()
    {
        // The first live instance wins; a later one stays switched off.
        if (scr != null && scr != this && !scr.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        scr = this;
    }

    protected override void OnUpdate()
    {
        if (!LaunchOptions.Developer) return;
        GamePhaseChanger();
        CheckUI();
        Cut();
    }

    public void GamePhaseChanger()
    {
        if (Input.KeyDown(Key.F)) CK.StartGame();
        if (Input.KeyDown(Key.G)) CK.End(true, 0);
        if (Input.KeyDown(Key.H)) CK.End(false, 0);
        if (Input.KeyDown(Key.X))
        {
            CK.ActivateNextStage();
            Log.Info("X");
        }
        if (Input.KeyDown(Key.Y))
        {
            CK.Stages(3);
            Log.Info("Y");
        }
    }

    /// <summary>With the interface switched off, every image and text of the loaded scenes is disabled, hidden ones included.</summary>
    public void CheckUI()
    {
        if (Config.Developer.uiActive) return;
        _widgets.Clear();
        SceneQuery.FindAll(_widgets, includeInactive: true);
        foreach (var w in _widgets)
        {
            if (w is Image or Text) w.Enabled = false;
        }
    }

    /// <summary>On T: a default cube minus the default cylinder scaled to half, shown as a new object.</summary>
    public void Cut()
    {
        if (!Input.KeyDown(Key.T)) return;
        var cube = Primitives.Create(PrimitiveType.Cube);
        var cylinder = Primitives.Create(PrimitiveType.Cylinder);
        cylinder.Transform.LocalScale = new Vector3(0.5f);
        var result = Csg.Subtract(cube, cylinder);
        var holder = new SceneObject("Cut");
        // The world origin is behind the race camera, and the camera runs on with the crowd: the
        // result rides in front of the camera, tilted so the hole faces the tester.
        if (Camera.Main is { } cam)
        {
            holder.Transform.SetParent(cam.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0f, 0f, ViewDistance);
            holder.Transform.LocalRotation = MathUtil.Euler(-55f, 25f, 0f);
        }
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = result.Mesh;
        renderer.Materials = result.Materials;
        SceneObject.Destroy(cube);
        SceneObject.Destroy(cylinder);
        LastCut = holder;
        Log.Info($"Cut: {result.Mesh.TriangleCount} triangles, volume {MeshMeasure.Volume(result.Mesh):F4}, " +
            $"{MeshMeasure.OpenEdgeCount(result.Mesh)} open edges");
    }

    /// <summary>Screenshots are taken by <see cref="CK_Screenshots"/>.</summary>
    public void CaptureScreenshot() { }
}
