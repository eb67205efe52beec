using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>What both track tool scenes share: sun, sky and fog, a camera, a figure, the one-line hint.</summary>
internal static class ToolSceneKit
{
    public static readonly Color HintColour = Color.White;

    /// <summary>Sun, soft ambient light, the blue sky and fog of its horizon colour from <paramref name="fogStart"/> on.</summary>
    public static void Light(float fogStart, float fogEnd)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(55, -35, 0);
        sun.Intensity = 0.95f;
        RenderSettings.SkyTop = Color.FromHsv(210, 87.5f, 100);
        RenderSettings.SkyBottom = Color.FromHsv(195, 37.5f, 100);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = RenderSettings.SkyBottom;
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
    }

    public static Camera Camera(Vector3 position, float fieldOfView)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.Far = 500f;
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>A stick figure model under <paramref name="parent"/>; its rig's animator picks run or idle.</summary>
    public static StickFigureRig Figure(Transform parent, Color colour, float scale)
    {
        var holder = new SceneObject("Figure", parent);
        holder.Transform.LocalScale = new Vector3(scale);
        var rig = StickFigureRig.Build(holder, new Material("Figure", colour));
        rig.Animator?.Play(StickFigureRig.IdleState);
        return rig;
    }

    /// <summary>The scene's one line of controls, near the bottom of the screen.</summary>
    public static Text Hint(string text)
    {
        var layer = UiKit.Layer("Hint Layer", 10);
        var back = UiKit.Panel("Hint Back", layer, new Vector2(0.5f, 0f), new Vector2(660, 84), new Vector2(0, 70),
            new Color(0.08f, 0.16f, 0.3f, 0.55f), radius: 42f);
        back.RaycastTarget = false;
        return UiKit.Label("Hint", back.SceneObject, UiKit.Centre, new Vector2(640, 84), Vector2.Zero, text, 34f, HintColour);
    }

    /// <summary>A mesh object; position and rotation are local to <paramref name="parent"/> when there is one.</summary>
    public static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return obj;
    }

    /// <summary>Tool scenes start with the race flag down; their own first tap raises it.</summary>
    public static void LowerRaceFlag() => CK.isGame = false;
}

/// <summary>Plays the figure's run while <see cref="moving"/> says so, and its idle pose otherwise.</summary>
internal sealed class FigureMotion : Behaviour
{
    public StickFigureRig? rig;
    public Func<bool>? moving;
    private bool _running;

    public void Set(StickFigureRig figure, Func<bool> isMoving)
    {
        rig = figure;
        moving = isMoving;
    }

    protected override void OnUpdate()
    {
        if (rig?.Animator == null || moving == null) return;
        bool run = moving();
        if (run == _running) return;
        _running = run;
        rig.Animator.Play(run ? StickFigureRig.RunState : StickFigureRig.IdleState);
    }
}
