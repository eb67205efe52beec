/*
 * Exercises the row of stage dots: how it is filled, how dots switch on in order and how the
 * design shapes them. Indicator builds a StageScript with four dot templates, and the version set
 * beforehand decides which one it uses. The first test goes through the static CK calls, which
 * reach the indicator registered in ShellLinks; the others call the StageScript directly. A dot's
 * state is read from its two child objects, stageON and stageOFF, of which one is active at a
 * time.
 */
using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.Design;

public class StageDotTests
{
    static Template Dot(string name) => new(name, root =>
    {
        var dot = new SceneObject("Dot", root.Transform);
        dot.AddComponent<Image>();
        var on = new SceneObject("On", dot.Transform);
        on.AddComponent<Image>();
        // A fresh dot must look switched off, so "On" starts inactive while "Off" keeps its
        // default active state.
        on.SetActive(false);
        var off = new SceneObject("Off", dot.Transform);
        off.AddComponent<Image>();
        var script = dot.AddComponent<StagePointScript>();
        script.stageON = on;
        script.stageOFF = off;
    });

    static StageScript Indicator(TestHost host) => host.Build(() =>
    {
        var obj = new SceneObject("Stages");
        obj.AddComponent<AnimationPopupList>();
        obj.AddComponent<RectTransform>();
        // The script is created on its own and given its templates before AddComponent, so they
        // are in place when it joins the object; stagePoint is already expected to be set right
        // after the build.
        var s = new StageScript();
        s.stagePointC = Dot("C"); s.stagePointF = Dot("F"); s.stagePointJ = Dot("J"); s.stagePointS = Dot("S");
        return obj.AddComponent(s);
    });

    [Fact]
    public void ThreeDotsSwitchOnInOrderAndAFourthCallOnlyWarns()
    {
        using var host = new TestHost();
        Config.DesignSettings.version = Corekit.Version.juniper;
        var stages = Indicator(host);
        Assert.Same(stages, ShellLinks.stageIndicator);
        Assert.Equal("J", stages.stagePoint!.Name);
        // No dots exist yet, so this call can only warn. Its log line stays in the list and counts
        // towards the two expected at the end.
        CK.ActivateNextStage();
        Assert.Single(host.LogLines, l => l.Contains("Nächste Stage aktivieren nicht möglich"));
        CK.Stages(3);
        var dots = stages.stagePointScripts;
        Assert.Equal(3, dots.Count);
        Assert.All(dots, d => Assert.True(d.SceneObject.ActiveSelf));
        for (int i = 0; i < 3; i++)
        {
            CK.ActivateNextStage();
            // After call i, dots 0 to i are on and the rest off: for i = 1 that is true, true,
            // false here and the reverse for stageOFF.
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k <= i), dots.Select(d => d.stageON!.ActiveSelf));
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k > i), dots.Select(d => d.stageOFF!.ActiveSelf));
        }
        CK.ActivateNextStage();
        Assert.Equal(2, host.LogLines.Count(l => l.Contains("Nächste Stage aktivieren nicht möglich")));
    }

    [Fact]
    public void ASecondRowAppendsDotsAndTheCountCarriesOn()
    {
        using var host = new TestHost();
        Config.DesignSettings.version = Corekit.Version.cobalt;
        var stages = Indicator(host);
        stages.Initialize(3);
        stages.Initialize(3);
        Assert.Equal(6, stages.stagePointScripts.Count);
        // Counts the child objects as well as the scripts, so the second row must add exactly
        // three objects and leave the first three in place.
        Assert.Equal(6, stages.Transform.ChildCount);
        stages.ActivateNextStage();
        Assert.True(stages.stagePointScripts[0].stageON!.ActiveSelf);
        // Index 3 is the first dot of the second row; it stays off because activation counts from
        // the start of the whole list.
        Assert.False(stages.stagePointScripts[3].stageON!.ActiveSelf);
    }

    [Theory]
    [InlineData(StagePointDesign.round, 1000f, 0f, 0f)]
    [InlineData(StagePointDesign.diagonal, 0f, 33.75f, 11.25f)]
    public void DotShapeFollowsTheStageDotDesign(StagePointDesign design, float radius, float x, float y)
    {
        using var host = new TestHost();
        Config.DesignSettings.version = Corekit.Version.cobalt;
        Config.DesignSettings.stagePointDesign = design;
        var stages = Indicator(host);
        stages.Initialize(1);
        var dot = stages.stagePointScripts[0];
        foreach (var img in new[] { dot.GetComponent<Image>()!, dot.stageON!.GetComponent<Image>()!, dot.stageOFF!.GetComponent<Image>()! })
            Assert.Equal(new Vector4(radius), img.CornerRadii);
        var want = MathUtil.Euler(x, y, 0f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Above 0.9999 the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(want, dot.Transform.LocalRotation)) > 0.9999f);
    }
}
