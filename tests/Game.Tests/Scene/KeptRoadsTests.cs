using System.Globalization;
using System.Numerics;
using System.Text;
using Corekit;
using Engine;
using Game.Scenes;
using Race;

namespace Game.Tests.Scene;

/// <summary>The roads of a level come back for the next one: the same objects, set up as a fresh build sets them up.</summary>
public class KeptRoadsTests
{
    /// <summary>
    /// A level played for a while and reloaded against the same level built in a new run: the roads' trees, every
    /// object's place and flags and every component's state, read when the level wakes and again once it is ready.
    /// </summary>
    [Fact]
    public void AReloadedLevelsRoadsEqualAFreshBuild()
    {
        string[] reused, fresh;
        SceneObject keptFigure;
        using (var race = new RaceSceneFixture(seed: 3))
        {
            race.TapToStart();
            // the crowds run, kick up dust, switch stages and pass gates
            race.Host.Frames(400);
            keptFigure = race.Player.stickmans[7].stickman!.SceneObject;
            Rand.Seed(11);
            SceneManager.Load(GameScenes.Game);
            race.Host.Frame();
            race.Host.RunUntil(() => !SceneManager.IsBuilding && RoadScript.list.Count > 0, 60, "the level never reloaded");
            reused = Read(race);
            Assert.Same(keptFigure, race.Player.stickmans[7].stickman!.SceneObject);
        }
        using (var race = new RaceSceneFixture(seed: 3, setUp: () => Rand.Seed(11)))
            fresh = Read(race);

        Assert.Equal(fresh.Length, reused.Length);
        for (int i = 0; i < fresh.Length; i++) Assert.Equal(fresh[i], reused[i]);
    }

    // The dump at the wake and once the level builder has readied the crowds.
    private static string[] Read(RaceSceneFixture race)
    {
        var woke = Dump();
        race.UntilReady();
        race.Host.Frames(20);
        return [woke, Dump()];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void OnlyLiveObjectsOfThisLevelAreInUseAndKeptOnesAreNeverDestroyed(int roads)
    {
        using var race = new RaceSceneFixture(setUp: () => LaunchOptions.Roads = roads);
        race.TapToStart();
        race.Host.Frames(120);
        var oldRoads = RoadScript.list.ToList();
        var oldScripts = oldRoads.SelectMany(r => r.stickmans.Select(e => e.stickman!)).ToList();
        // the stilts each level puts under its roads
        var oldStilts = oldRoads.Select(Stilts).ToList();
        Assert.All(oldStilts, Assert.NotEmpty);
        var kept = oldScripts.Select(s => s.SceneObject).ToList();
        // something in play destroys one figure of the last road: that road is built anew
        var lost = oldRoads[^1].stickmans[3].stickman!.SceneObject.Transform.Parent!.SceneObject;
        SceneObject.Destroy(lost);
        race.Host.Frame();

        SceneManager.Load(GameScenes.Game);
        race.Host.Frame();
        race.Host.RunUntil(() => !SceneManager.IsBuilding && RoadScript.list.Count == roads, 60, "the level never reloaded");
        race.UntilReady();

        Assert.All(oldRoads, r => Assert.True(r.IsDestroyed));
        int keptScripts = (roads - 1) * Formation.EntryCount;
        // the figures' scripts go on with their figures; the road built anew lost them with its tree
        Assert.All(oldScripts.Take(keptScripts), s => Assert.False(s.IsDestroyed));
        Assert.All(oldScripts.Skip(keptScripts), s => Assert.True(s.IsDestroyed));
        // the same level stands on the same stilts; the road built anew has new ones
        for (int r = 0; r < roads - 1; r++) Assert.Equal(oldStilts[r], Stilts(RoadScript.list[r]));
        Assert.All(oldStilts[^1], g => Assert.True(g.IsDestroyed));
        Assert.Equal(oldStilts[^1].Count, Stilts(RoadScript.list[^1]).Count);
        var inUse = RoadScript.list.SelectMany(r => r.stickmans.Select(e => e.stickman!)).ToList();
        Assert.Equal(roads * Formation.EntryCount, inUse.Count);
        Assert.All(inUse, s => Assert.False(s.IsDestroyed || s.SceneObject.IsDestroyed));
        Assert.Equal(oldScripts.Take(keptScripts), inUse.Take(keptScripts));
        Assert.Empty(inUse.Skip(keptScripts).Intersect(oldScripts));
        // the roads nothing touched come back as they were; the one that lost a figure does not
        for (int r = 0; r < roads - 1; r++)
            Assert.Equal(kept.Skip(r * Formation.EntryCount).Take(Formation.EntryCount), RoadScript.list[r].stickmans.Select(e => e.stickman!.SceneObject));
        var rebuilt = RoadScript.list[^1].stickmans.Select(e => e.stickman!.SceneObject).ToList();
        Assert.Empty(rebuilt.Intersect(kept));
        Assert.All(kept.Take((roads - 1) * Formation.EntryCount), o => Assert.False(o.IsDestroyed));
        // nothing the last level destroyed is in the scene
        var all = new List<SceneObject>();
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots) Collect(root, all);
        Assert.DoesNotContain(all, o => o.IsDestroyed);
        Assert.DoesNotContain(lost, all);
    }

    private static List<SceneObject> Stilts(RoadScript road) =>
        Enumerable.Range(0, road.Transform.ChildCount).Select(road.Transform.GetChild)
            .Where(t => t.SceneObject.Name == "Stilt").Select(t => t.SceneObject).ToList();

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    private static string Dump()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"renderers {Renderer.All.Count}, effects {ParticleEffect.All.Count}\n");
        foreach (var road in RoadScript.list) Dump(road.SceneObject, 0, sb);
        return sb.ToString();
    }

    private static void Dump(SceneObject o, int depth, StringBuilder sb)
    {
        var t = o.Transform;
        sb.Append(' ', depth).Append(CultureInfo.InvariantCulture,
            $"{o.Name} {o.ActiveSelf}/{o.ActiveInHierarchy} {o.Tag} {o.Layer} {V(t.LocalPosition)} {Q(t.LocalRotation)} {V(t.LocalScale)}\n");
        foreach (var c in o.Components)
            sb.Append(' ', depth + 1).Append(CultureInfo.InvariantCulture, $"- {c.GetType().Name} {c.Enabled}/{c.IsActiveAndEnabled} {State(c)}\n");
        for (int i = 0; i < t.ChildCount; i++) Dump(t.GetChild(i).SceneObject, depth + 1, sb);
    }

    private static string State(Component c) => c switch
    {
        ParticleEffect p => $"{p.IsPlaying} {p.ParticleCount}/{p.MaxParticles} {F(p.RateOverTime)} {p.SimulationSpace} {p.Material?.Name} {F(p.StartSize.Max)}",
        Animator a => $"{a.CurrentStateName} {F(a.StateTime)} {a.StateChanges} {a.GetBool("jump")} {a.GetInteger("dance")} {F(a.GetFloat("Flaut"))}",
        StickFigureRig r => $"{r.Animator?.Name} {F(r.BlendSeconds)} {V(r.Pose.RootOffset)}",
        NavAgent n => $"{F(n.Speed)} {F(n.Acceleration)} {n.UpdateRotation} {n.AgentTypeId} {V(n.NextPosition)} {n.IsOnOffMeshLink} {F(n.RemainingDistance)}",
        SphereCollider s => $"{s.IsTrigger} {V(s.Center)} {F(s.Radius)} {B(s.Bounds)}",
        CapsuleCollider s => $"{s.IsTrigger} {V(s.Center)} {F(s.Radius)} {F(s.Height)} {B(s.Bounds)}",
        FigureRenderer f => $"{Mats(f)} {f.Limbs.Count} {f.CastShadows}",
        MeshRenderer m => $"{Mats(m)} {m.Mesh?.Name} {m.CastShadows} {m.Visible}",
        SplinePath s => $"{s.PointCount} {s.Type} {s.SampleRate} {(s.PointCount > 1 ? F(s.CalculateLength()) : "")}",
        PathMeshExtruder x => $"{x.ChannelCount} {x.Mesh.Vertices.Length} {x.Mesh.SubMeshCount} {x.AutoRebuild}",
        NavSurface n => $"{n.AgentTypeId} {F(n.CellSize)} {n.IsBuilt} {n.LinkCount}",
        PathFollower f => $"{f.Follow} {f.Percent} {F(f.FollowSpeed)} {f.FollowMode} {f.ApplyPosition} {f.ApplyRotation}",
        _ => "",
    };

    private static string Mats(Renderer r) => string.Join("+", r.MaterialSlots.ToArray().Select(m => m?.Name));
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => $"{F(v.X)},{F(v.Y)},{F(v.Z)}";
    private static string Q(Quaternion q) => $"{F(q.X)},{F(q.Y)},{F(q.Z)},{F(q.W)}";
    private static string B(Bounds b) => $"{V(b.Min)}..{V(b.Max)}";
}
