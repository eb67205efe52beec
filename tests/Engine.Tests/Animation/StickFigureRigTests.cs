/*
 * Builds stick figures in a test host and checks the whole path from animator state to joint
 * transforms, as well as the model's layout, its materials, hiding and teardown. Tests choose a
 * state or parameter on the rig's Animator, let frames run, and then compare either the Pose or
 * the world positions taken by Silhouette. NewFigure switches blending off unless asked, so a
 * sampled pose belongs to the current state alone.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Animation;

public class StickFigureRigTests
{
    private static readonly Material _blue = new("Blue", new Color(0.1f, 0.3f, 1f));

    /// <summary>
    /// Dust is added before the rig is built, so the model becomes child 1 of the figure, which the
    /// layout test relies on.
    /// </summary>
    private static StickFigureRig NewFigure(TestHost host, float blend = 0f) => host.Build(() =>
    {
        var figure = new SceneObject("Stickman");
        new SceneObject("Dust", figure.Transform);
        var rig = StickFigureRig.Build(figure, _blue);
        rig.BlendSeconds = blend;
        return rig;
    });

    // World positions of the hands, feet and head: what a player actually sees of a pose.
    private static Vector3[] Silhouette(StickFigureRig rig)
    {
        FigureJoint[] ends = [FigureJoint.ElbowL, FigureJoint.ElbowR, FigureJoint.KneeL, FigureJoint.KneeR, FigureJoint.Head];
        var points = new Vector3[ends.Length * 2];
        for (int i = 0; i < ends.Length; i++)
        {
            Transform j = rig.GetJoint(ends[i])!;
            points[2 * i] = j.Position;
            // The joint's own position does not show its rotation, so a second point 0.2 along its
            // y axis is taken: upward for the head, downward for the forearms and shins.
            points[2 * i + 1] = j.TransformPoint(new Vector3(0f, ends[i] == FigureJoint.Head ? 0.2f : -0.2f, 0f));
        }
        return points;
    }

    /// <summary>
    /// This is a sum over all points, not an average, so a limit such as 0.2 is shared by the ten
    /// points of a silhouette. Both arrays must list the joints in the same order.
    /// </summary>
    private static float Apart(Vector3[] a, Vector3[] b)
    {
        float sum = 0f;
        for (int i = 0; i < a.Length; i++) sum += Vector3.Distance(a[i], b[i]);
        return sum;
    }

    [Fact]
    public void AJointTurnedByHandIsPosedAgainOnTheNextFrame()
    {
        using var host = new TestHost();
        var rig = NewFigure(host);
        rig.Animator!.Play(StickFigureRig.RunState);
        rig.UpdatePose(0.1f);
        rig.UpdatePose(0.1f);
        // the elbows keep their angle while running, so the rig leaves them alone until someone else turns them
        var elbow = rig.GetJoint(FigureJoint.ElbowL)!;
        var posed = elbow.LocalRotation;
        // Stands for other code turning the joint. A rig that only compared the new angle with the
        // one it last wrote would see no change and leave the elbow like this.
        elbow.LocalRotation = Quaternion.Identity;
        rig.UpdatePose(0.1f);
        Assert.Equal(posed, elbow.LocalRotation);
    }

    [Fact]
    public void ModelFollowsTheFigureLayout()
    {
        using var host = new TestHost();
        var rig = NewFigure(host);
        Transform model = rig.SceneObject.Transform;
        Assert.Same(model, model.Parent!.GetChild(1));
        Assert.NotNull(model.SceneObject.GetComponent<Animator>());
        // The child order under the model is fixed: 0 is the armature, 1 carries the renderer the
        // rig exposes, and 2 has a material of its own, which the figure's colour does not reach.
        Assert.Same(rig.Renderer, model.GetChild(1).SceneObject.GetComponent<Renderer>());
        Assert.Equal("Armature", model.GetChild(0).SceneObject.Name);
        Assert.NotSame(rig.Renderer!.Material, model.GetChild(2).SceneObject.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void StatesAndJumpGiveDifferentSilhouettes()
    {
        using var host = new TestHost();
        var rig = NewFigure(host);
        var a = rig.Animator!;
        var shapes = new List<(string Name, Vector3[] Points)>();
        // Adds the look after 12 more frames, 0.2 s. Both jump samples are therefore taken equally
        // long after the jump flag was set.
        void Sample(string name)
        {
            host.Frames(12);
            shapes.Add((name, Silhouette(rig)));
        }

        a.Play("Idle"); Sample("Idle");
        a.Play("Run"); Sample("Run");
        a.SetBool("jump", true); Sample("Run+jump");
        // The jump pose overrides whatever state plays, so it has to be cleared before the dances
        // or they would look the same.
        a.SetBool("jump", false);
        for (int d = 0; d < FigurePoses.DanceCount; d++)
        {
            a.SetInteger("dance", d);
            a.Play("Dance");
            Sample($"Dance {d}");
        }
        a.SetBool("jump", true); Sample("Dance+jump");

        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
            {
                // "Run+jump" and "Dance+jump" are the only pair that must match; the other pairs
                // must differ.
                bool bothJumps = shapes[i].Name.EndsWith("jump", StringComparison.Ordinal) && shapes[j].Name.EndsWith("jump", StringComparison.Ordinal);
                float apart = Apart(shapes[i].Points, shapes[j].Points);
                if (bothJumps) Assert.True(apart < 0.05f, $"the jump pose should not depend on the state ({apart})");
                else Assert.True(apart > 0.2f, $"{shapes[i].Name} and {shapes[j].Name} look alike ({apart})");
            }
    }

    [Fact]
    public void FlautScalesTheRunningCadence()
    {
        using var host = new TestHost();
        var slow = NewFigure(host);
        var fast = NewFigure(host);
        slow.Animator!.Play("Run");
        fast.Animator!.Play("Run");
        fast.Animator.SetFloat("Flaut", 2f);
        host.Frames(7);
        var fastAt7 = fast.Pose;
        host.Frames(7);
        // Twice the cadence: 7 frames of the fast figure are 14 of the slow one.
        Assert.True(FigurePose.Difference(fastAt7, slow.Pose) < 0.5f);
        // Guards the check above: a figure that stood still would pass it too, so the fast one
        // must have moved between frames 7 and 14.
        Assert.True(FigurePose.Difference(fastAt7, fast.Pose) > 20f);
    }

    [Fact]
    public void BlendingEasesIntoTheNewStateAndArrives()
    {
        using var host = new TestHost();
        var rig = NewFigure(host, blend: 0.2f);
        host.Frames(5);
        var idle = rig.Pose;
        rig.Animator!.Play("Dance");
        host.Frame();
        FigurePose dance = default;
        // The target itself moves, so it is worked out again from the current state time before
        // each comparison.
        FigurePoses.Dance(0, rig.Animator.StateTime, ref dance);
        float mid = FigurePose.Difference(rig.Pose, dance);
        // One frame is 1/60 s of a 0.2 s blend: the pose must still be well short of the dance,
        // yet nearer to idle than the dance is.
        Assert.True(mid > 10f && FigurePose.Difference(rig.Pose, idle) < FigurePose.Difference(dance, idle));
        // With the frame above this makes 13 frames, about 0.217 s, just past the end of the
        // blend.
        host.Frames(12);
        FigurePoses.Dance(0, rig.Animator.StateTime, ref dance);
        Assert.True(FigurePose.Difference(rig.Pose, dance) < 0.01f);
    }

    [Fact]
    public void OneMaterialRecoloursEveryLimb()
    {
        using var host = new TestHost();
        var rig = NewFigure(host);
        var red = new Material("Red", new Color(1f, 0.1f, 0.1f));
        Renderer body = rig.SceneObject.Transform.GetChild(1).SceneObject.GetComponent<Renderer>()!;
        body.Material = red;
        host.Frame();
        var limbs = new List<MeshRenderer>();
        rig.SceneObject.Transform.GetChild(0).SceneObject.GetComponentsInChildren(limbs);
        // The search starts at the armature, so it takes in the ten limbs and not the body
        // renderer or child 2.
        Assert.Equal(10, limbs.Count);
        Assert.All(limbs, l => Assert.Same(red, l.Material));

        var yellow = new Material("Yellow", Color.Yellow);
        // The array setter is a second way to recolour and must reach the limbs like the single
        // one.
        body.Materials = [yellow];
        host.Frame();
        Assert.All(limbs, l => Assert.Same(yellow, l.Material));
    }

    [Fact]
    public void SwitchingTheBodyRendererOffHidesEveryLimb()
    {
        using var host = new TestHost();
        var rig = NewFigure(host);
        host.Frame();
        rig.Renderer!.Enabled = false;
        Assert.Equal(10, rig.Renderer.Limbs.Count);
        // No frame runs after the switch, so the limbs must leave the list of renderers at once,
        // and come back at once below.
        Assert.All(rig.Renderer.Limbs, l => Assert.DoesNotContain(l, Renderer.All));
        rig.Renderer.Enabled = true;
        Assert.All(rig.Renderer.Limbs, l => Assert.Contains(l, Renderer.All));
    }

    [Fact]
    public void HiddenFigureKeepsItsPoseAndResumes()
    {
        using var host = new TestHost();
        var rig = NewFigure(host);
        rig.Animator!.Play("Run");
        host.Frames(10);
        float t = rig.Animator.StateTime;
        // Switches off the figure above the model, so the rig and its animator stop through their
        // parent.
        rig.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        host.Frames(10);
        Assert.Equal(t, rig.Animator.StateTime);
        rig.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        host.Frames(10);
        // The clock goes on from where it stopped.
        Assert.True(rig.Animator.StateTime > t);
    }

    [Fact]
    public void ARigBuiltAfterADestroyedOnePosesItsOwnJointsFromTheSameStart()
    {
        using var host = new TestHost();
        var fresh = NewFigure(host);
        // Taken before any frame has run, as the reference for a newly built rig.
        var freshLook = Silhouette(fresh);
        var old = NewFigure(host);
        old.Animator!.Play(StickFigureRig.RunState);
        // Moves the old rig well away from its starting pose, so anything of it left behind would
        // show in the next one.
        host.Seconds(0.3f);
        var oldJoint = old.GetJoint(FigureJoint.KneeL)!;
        SceneObject.Destroy(old.SceneObject.Transform.Parent!.SceneObject);
        host.Frame();

        // the destroyed rig holds nothing, and asking it to pose again moves nothing
        Assert.Null(old.GetJoint(FigureJoint.KneeL));
        Assert.Equal(0f, FigurePose.Difference(default, old.Pose));
        old.UpdatePose(0.1f);

        var next = NewFigure(host);
        Assert.NotSame(oldJoint, next.GetJoint(FigureJoint.KneeL));
        Assert.True(Apart(freshLook, Silhouette(next)) < 1e-4f);
        next.Animator!.Play(StickFigureRig.RunState);
        fresh.Animator!.Play(StickFigureRig.RunState);
        host.Seconds(0.3f);
        // The two rigs have idled for different times, but Play starts the Run clock afresh in
        // both, so they must run in step.
        Assert.True(Apart(Silhouette(fresh), Silhouette(next)) < 1e-3f);
    }
}
