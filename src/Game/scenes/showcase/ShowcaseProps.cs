using System.Numerics;
using Engine;
using Scenery;

namespace Game.Scenes;

/// <summary>
/// The testers' props: a figure on the stepped strip that walks wherever the strip is tapped, and a
/// figure by the front row that plays Idle, Run and Die on the keys 1, 2 and 3. Marker components
/// tag the strip's two ends.
/// </summary>
public static class ShowcaseProps
{
    public static readonly Vector3 WalkerStart = new(-4.5f, 0f, 19f);
    public static readonly Vector3 PosePreview = new(-3.2f, 0f, -4f);

    public static void Build()
    {
        var walkerMat = new Material("Walker", Color.FromHsv(140f, 70f, 85f));
        var walker = new SceneObject("Test Agent");
        walker.Transform.Position = WalkerStart;
        StickFigureRig.Build(walker, walkerMat).Transform.LocalScale = new Vector3(1.3f);
        var agent = walker.AddComponent<NavAgent>();
        agent.AgentTypeId = NavAgentTypes.IdOf("Showcase");
        agent.Speed = 3.5f;
        agent.AngularSpeed = 540f;
        walker.AddComponent<testAgent>();
        walker.AddComponent<test>();

        foreach (float x in (ReadOnlySpan<float>)[-6.5f, 6.5f])
        {
            var end = new SceneObject(x < 0f ? "Strip Start" : "Strip End");
            end.Transform.Position = new Vector3(x, 0f, WalkerStart.Z);
            end.AddComponent<StartEnd>();
        }

        var poser = new SceneObject("Pose Preview");
        poser.Transform.Position = PosePreview;
        poser.Transform.LocalRotation = MathUtil.Euler(0f, 150f, 0f);
        var rig = StickFigureRig.Build(poser, new Material("Pose Preview", Color.FromHsv(300f, 55f, 90f)));
        rig.Animator!.Play(StickFigureRig.IdleState);
        rig.SceneObject.AddComponent<AnimationList>();
    }
}
