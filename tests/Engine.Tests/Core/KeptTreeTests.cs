/*
 * Runs the same builder code several times against one KeptTree and checks what comes back. A
 * builder makes its objects between Begin and End; when the scene unloads, the tree is shelved,
 * and the next build hands out the same objects in the same order of calls. Most tests therefore
 * build, unload by loading a scene, build again, and then compare references, state and the
 * journal the Recorder scripts share. Level supplies a staged builder for the larger cases, while
 * the others register a plain callback or call the builder by hand. A TestHost has to exist first,
 * as it is the context that owns the tree.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Core;

/// <summary>Trees a builder makes once and takes back on every later build of its scene.</summary>
public class KeptTreeTests
{
    /// <summary>A road-like tree: a root with a script, a kept child with a renderer and a collider, and a script on the child.</summary>
    private sealed class Level
    {
        /// <summary>
        /// One kit serves every build of the level, which is how a later build finds the tree of
        /// the earlier one. The object fields below are overwritten by each build, so a test copies
        /// the references it wants to compare before it reloads.
        /// </summary>
        public readonly KeptTree Kit = new();
        public readonly List<string> Journal = new();
        public SceneObject? Root, Child;
        public MeshRenderer? Renderer;
        public Recorder? Script, KeptScript;

        /// <summary>
        /// Each yield ends a stage, so the whole tree is made within one stage. The unkept objects
        /// before and after it show whether a tree taken back lands in its old place among the
        /// roots.
        /// </summary>
        public IEnumerable<string> Build()
        {
            new SceneObject("before").AddComponent<Recorder>().Journal = Journal;
            yield return "first";
            Kit.Begin();
            Root = Kit.Object("root");
            // Added directly and not through the kit, so the object is kept but each build puts a
            // new script on it.
            var rootScript = Root.AddComponent<Recorder>();
            rootScript.Id = "root";
            rootScript.Journal = Journal;
            Child = Kit.Object("child", Root.Transform);
            // Position and layer are written on every build, as on a new object, so the values
            // here are what a reused child must show whatever play did to it.
            Child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Child.Layer = 3;
            Renderer = Kit.Add<MeshRenderer>(Child);
            Kit.Add<SphereCollider>(Child).Radius = 2f;
            // Keep hands back the same script instance on a later build, unlike AddComponent, and
            // its fields are set again below as for a new one.
            KeptScript = Kit.Keep<Recorder>(Child);
            KeptScript.Id = "kept";
            KeptScript.Journal = Journal;
            Script = Child.AddComponent<Recorder>();
            Script.Id = "child";
            Script.Journal = Journal;
            Kit.End();
            yield return "tree";
            new SceneObject("after").AddComponent<Recorder>().Journal = Journal;
        }
    }

    /// <summary>
    /// Goes through the empty scene first and then loads the level in stages over eight frames. The
    /// host is returned undisposed, so the caller has to end it.
    /// </summary>
    private static (TestHost host, Level level) Start()
    {
        var host = new TestHost();
        var level = new Level();
        SceneManager.RegisterStaged(1, "level", level.Build);
        host.Register(0, "empty", () => { });
        host.LoadScene(0);
        SceneManager.Load(1);
        host.Frames(8);
        return (host, level);
    }

    private static void Reload(TestHost host)
    {
        // Loads the level over itself, so the tree is shelved and taken back within one load. The
        // check on IsBuilding makes sure the stages have all run; otherwise the caller would look
        // at a half-built level.
        SceneManager.Load(1);
        host.Frames(8);
        Assert.False(SceneManager.IsBuilding);
    }

    [Fact]
    public void AReloadTakesTheTreeBackWithNewScriptsInTheOrderOfAFreshBuild()
    {
        var (host, level) = Start();
        using var _ = host;
        // A copy, because the journal is one list that is cleared and refilled by the reload.
        var firstJournal = level.Journal.ToList();
        var (root, child, renderer, oldScript) = (level.Root!, level.Child!, level.Renderer!, level.Script!);
        var keptScript = level.KeptScript!;
        // a call the kept script leaves pending ends with its level
        keptScript.Invoke(() => level.Journal.Add("late call"), 0.5f);
        // The builder must write the Id back to "kept", which is checked at the end.
        keptScript.Id = "changed";
        // play leaves its marks: an object put under the tree, the tree moved and switched about
        var dropped = new SceneObject("dropped", child.Transform);
        child.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        child.SetActive(false);
        host.Frame();
        // Counted while the child is switched off, so its renderer is not among them. Once the
        // reload has switched the child on again there must be exactly one more.
        int renderersBefore = Renderer.All.Count;

        level.Journal.Clear();
        Reload(host);

        Assert.True(level.Kit.Reused);
        Assert.Same(root, level.Root);
        Assert.Same(child, level.Child);
        Assert.Same(renderer, level.Renderer);
        Assert.NotSame(oldScript, level.Script);
        Assert.True(oldScript.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.False(root.IsDestroyed || child.IsDestroyed || renderer.IsDestroyed);
        Assert.Equal(0, child.Transform.ChildCount);
        // Play left the child inactive at (5, 5, 5); it has to come back active, on layer 3, at
        // the (0, 1, 0) the builder gives it.
        Assert.Equal((true, 3, new Vector3(0f, 1f, 0f)), (child.ActiveSelf, child.Layer, child.Transform.LocalPosition));
        Assert.True(renderer.IsActiveAndEnabled);
        Assert.Equal(renderersBefore + 1, Renderer.All.Count);
        // A single match shows that the kit gave back the collider it had and did not put a second
        // one beside it.
        Assert.Single(child.Components.OfType<SphereCollider>(), c => c.Radius == 2f && c.IsActiveAndEnabled);
        // the tree stands where it was built among the scene's roots
        Assert.Equal(["before", "root", "after"], RootNames());
        // the old scene's scripts leave as on any reload; the new ones wake, in build order, as the first time
        Assert.Equal(Waking(firstJournal), Waking(level.Journal));
        // The child's plain script is not kept, so it goes through its destroy hook although its
        // object survives.
        Assert.Contains("child.destroy", level.Journal);
        // the kept script starts over in its place: never destroyed, woken as a new one
        Assert.Same(keptScript, level.KeptScript);
        Assert.False(keptScript.IsDestroyed);
        Assert.DoesNotContain("kept.destroy", level.Journal);
        Assert.Equal("kept", keptScript.Id);
        // The pending call was due after half a second, so time has to run past that before its
        // absence proves anything.
        host.Frames(60);
        Assert.DoesNotContain("late call", level.Journal);
    }

    [Fact]
    public void ATreeChangedWhileItWaitedIsBuiltAnewAndItsDestroyedObjectsNeverComeBack()
    {
        var (host, level) = Start();
        using var _ = host;
        var oldChild = level.Child!;
        var oldRoot = level.Root!;
        // Destroy takes effect at the end of the frame. The frame below completes it, so by the
        // time of the reload the tree lacks an object it was built with.
        SceneObject.Destroy(oldChild);
        host.Frame();
        Reload(host);

        Assert.False(level.Kit.Reused);
        // The root was untouched, yet it goes too: a tree with a piece missing is dropped as a
        // whole, not mended.
        Assert.True(oldRoot.IsDestroyed);
        Assert.NotSame(oldChild, level.Child);
        Assert.False(level.Child!.IsDestroyed);
        Assert.Equal(["before", "root", "after"], RootNames());
        Assert.Contains(host.LogSink.Lines, l => l.Contains("built anew", StringComparison.Ordinal));

        // the new tree is kept in turn
        var newChild = level.Child;
        Reload(host);
        Assert.True(level.Kit.Reused);
        Assert.Same(newChild, level.Child);
    }

    [Fact]
    public void AnImmediateLoadShelvesTheTreeTooAndAContextEndDestroysIt()
    {
        var (host, level) = Start();
        var root = level.Root!;
        // The level is already the active scene, so this one call both shelves the tree and takes
        // it back, without the stages that SceneManager.Load goes through.
        host.LoadScene(1);
        Assert.True(level.Kit.Reused);
        Assert.Same(root, level.Root);
        host.LoadScene(0);
        // The empty scene has no builder to claim the tree, so it waits: alive, but inactive in
        // the hierarchy.
        Assert.True(level.Kit.Shelved);
        Assert.False(root.IsDestroyed);
        Assert.False(root.ActiveInHierarchy);
        // The host is ended by hand here, not by a using, so that the root can be looked at
        // afterwards.
        host.Dispose();
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void ATreeUnloadedBeforeItStartedStartsWhereANewOneWould()
    {
        using var host = new TestHost();
        host.Register(5, "level", () => { });
        host.LoadScene(5);
        var kit = new KeptTree();
        var journal = new List<string>();
        // The registered scene builds nothing; the tree is made by calling this directly, which
        // lets the test unload it before a single frame has run.
        void Build()
        {
            kit.Begin();
            var k = kit.Keep<Recorder>(kit.Object("root"));
            k.Id = "k";
            k.Journal = journal;
            kit.End();
        }
        Build();
        // unloaded in the frame it was made: its start is still queued
        host.LoadScene(5);
        // Made before the second build, so its start is queued ahead of the reused script's. Had k
        // held on to its first place in the queue, k.start would come first; a start left over
        // from the first build would show as a second k.start.
        var other = new SceneObject("Other").AddComponent<Recorder>();
        other.Id = "o";
        other.Journal = journal;
        Build();
        Assert.True(kit.Reused);
        host.Frame();
        Assert.Equal(["o.start", "k.start"], journal.Where(j => j.EndsWith(".start", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATreeBelongsToTheContextItWasMadeIn()
    {
        var (host, level) = Start();
        using var _ = host;
        // The inner host becomes the current context while the kit still belongs to the outer one,
        // so Begin must refuse.
        using (new TestHost())
            Assert.Throws<InvalidOperationException>(level.Kit.Begin);
    }

    [Fact]
    public void ABuilderThatBuildsOtherwiseThanTheFirstTimeIsToldSo()
    {
        using var host = new TestHost();
        var kit = new KeptTree();
        // Flipped between the two loads, so the second build asks for "other" where the first
        // asked for "child".
        bool second = false;
        host.Register(0, "tree", () =>
        {
            kit.Begin();
            var root = kit.Object("root");
            kit.Object(second ? "other" : "child", root.Transform);
            kit.End();
        });
        host.Register(1, "empty", () => { });
        host.LoadScene(0);
        host.LoadScene(1);
        second = true;
        host.LoadScene(0);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("built otherwise", StringComparison.Ordinal));
    }

    /// <summary>
    /// A kept road's extruder lays its stripes again from its reset channels and comes out with the mesh a new
    /// extruder makes; channels of a destroyed extruder are never handed to another one.
    /// </summary>
    [Fact]
    public void AKeptExtruderBuildsTheMeshOfANewOneAndDestroyedChannelsStayTheirs()
    {
        using var host = new TestHost();
        var kit = new KeptTree();
        PathMeshExtruder? built = null;
        host.Register(0, "road", () =>
        {
            kit.Begin();
            var obj = kit.Object("Road");
            var path = kit.Add<SplinePath>(obj);
            path.Space = PathSpace.Local;
            path.SetPoints(Splines.PathMeshExtruderTests.RoadPoints());
            built = kit.Add<PathMeshExtruder>(obj);
            kit.Add<MeshRenderer>(obj);
            Splines.PathMeshExtruderTests.Stripe(built);
            kit.End();
        });
        host.Register(1, "empty", () => { });
        host.LoadScene(0);
        var first = built!;
        // Taken as text at once, because the same extruder is laid again below and a later look at
        // its mesh would compare it with itself.
        var fresh = MeshOf(first);
        var firstChannels = first.Channels.ToList();
        host.LoadScene(1);
        host.LoadScene(0);
        Assert.Same(first, built);
        // An unchanged count shows that the second build replaced the channels and did not add to
        // those already there.
        Assert.Equal(25, built!.ChannelCount);
        Assert.Equal(fresh, MeshOf(built));
        // laid from the channels it had
        Assert.NotEmpty(built.Channels.Intersect(firstChannels));

        // a spare channel comes back as a new channel would
        var slab = new Mesh("slab");
        // The first channel of a brand-new extruder serves as the measure for the reused one.
        var made = new SceneObject("new").AddComponent<PathMeshExtruder>().AddChannel(slab, "again");
        var beforeReset = built.Channels.ToList();
        // The reset gives up the channels as spares, so the next AddChannel must return one of
        // those listed just before.
        built.ResetForReuse();
        var reused = built.AddChannel(slab, "again");
        Assert.Contains(reused, beforeReset);
        Assert.Equal(ChannelOf(made), ChannelOf(reused));

        var other = Splines.PathMeshExtruderTests.StripedRoad(new Vector3(30f, 0f, 0f));
        var held = other.Channels.ToList();
        SceneObject.Destroy(other.SceneObject);
        host.Frame();
        // Built after the destroy has completed, when any channel the dead extruder gave up would
        // be there to take.
        var next = Splines.PathMeshExtruderTests.StripedRoad(new Vector3(60f, 0f, 0f));
        Assert.Empty(next.Channels.Intersect(held));
    }

    /// <summary>
    /// Objects a tree's script adds in play come back on the next level, appended where new ones would be and put
    /// back as new, only as many as asked for; the rest wait outside the scene; a destroyed one never comes back.
    /// </summary>
    [Fact]
    public void ExtrasComeBackAsNewOnesOnlyWhenAskedFor()
    {
        using var host = new TestHost();
        var kit = new KeptTree();
        SceneObject root = null!;
        host.Register(0, "tree", () =>
        {
            kit.Begin();
            root = kit.Object("root");
            kit.Object("child", root.Transform);
            kit.End();
        });
        host.Register(1, "empty", () => { });
        host.LoadScene(0);
        // Called after the build has ended, as a script would in play, so these objects are extras
        // and not part of the built tree.
        var props = Props(kit, root, 3);
        props[1].Transform.LocalScale = new Vector3(9f);
        props[1].Tag = "Moved";
        host.Frame();

        host.LoadScene(1);
        host.LoadScene(0);
        // Taking the tree back does not bring the extras along; they stay out until Extra asks for
        // them.
        Assert.Equal(["child"], Children(root));
        var again = Props(kit, root, 2);
        // Extras return in the order they were made, so asking for two gives props[0] and
        // props[1].
        Assert.Equal(props.Take(2), again);
        Assert.Equal(["child", "prop", "prop"], Children(root));
        Assert.Equal((Vector3.One, "Untagged"), (again[1].Transform.LocalScale, again[1].Tag));
        Assert.All(again, p => Assert.Single(Renderer.All, r => r.SceneObject == p && r.IsActiveAndEnabled));
        // the one not asked for waits, switched off and outside the scene
        Assert.False(props[2].IsDestroyed || props[2].ActiveInHierarchy);
        Assert.DoesNotContain(Renderer.All, r => r.SceneObject == props[2]);

        // again[0] is props[0], which leaves props[1] and props[2] to come back. The request for
        // three below is met by those two, in that order, and one new object.
        SceneObject.Destroy(again[0]);
        host.Frame();
        host.LoadScene(1);
        host.LoadScene(0);
        var third = Props(kit, root, 3);
        Assert.DoesNotContain(again[0], third);
        Assert.Equal([again[1], props[2]], third.Take(2));
        Assert.All(third, p => Assert.False(p.IsDestroyed));
    }

    /// <summary>
    /// Each extra gets the same name and a renderer, and is moved to x = i. The kit's Add works on
    /// an extra outside Begin and End just as it does on a built object.
    /// </summary>
    private static List<SceneObject> Props(KeptTree kit, SceneObject root, int count)
    {
        var made = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var p = kit.Extra("prop", root.Transform);
            p.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            kit.Add<MeshRenderer>(p).Mesh = new Mesh("prop");
            made.Add(p);
        }
        return made;
    }

    private static List<string> Children(SceneObject o) =>
        Enumerable.Range(0, o.Transform.ChildCount).Select(i => o.Transform.GetChild(i).SceneObject.Name).ToList();

    /// <summary>
    /// Puts a channel's settings into one string so that two different channels can be compared by
    /// value. The mesh counts by its name, and a channel without one prints nothing there.
    /// </summary>
    private static string ChannelOf(PathChannel c) =>
        $"{c.Name} {c.Kind} {c.ClipFrom} {c.ClipTo} {c.OverrideMaterial} {c.MaterialSlot} {c.Count} {c.MeshCount} {c.GetMesh(0)?.Mesh?.Name} {c.GetMesh(0)?.Scale}";

    /// <summary>
    /// Covers vertices, normals and indices. The bar before each submesh's indices makes a shifted
    /// submesh border show even when the indices themselves are the same.
    /// </summary>
    private static string MeshOf(PathMeshExtruder ex)
    {
        var m = ex.Mesh;
        var sb = new System.Text.StringBuilder();
        foreach (var v in m.Vertices) sb.Append(v.ToString()).Append(';');
        foreach (var n in m.Normals) sb.Append(n.ToString()).Append(';');
        for (int s = 0; s < m.SubMeshCount; s++) sb.Append('|').AppendJoin(',', m.GetIndices(s).ToArray());
        return sb.ToString();
    }

    /// <summary>
    /// A reload also journals the disable and destroy of the old scripts, so only the entries of
    /// scripts coming to life are kept, in their order.
    /// </summary>
    private static List<string> Waking(List<string> journal) =>
        journal.Where(e => e.EndsWith(".create", StringComparison.Ordinal) || e.EndsWith(".enable", StringComparison.Ordinal) || e.EndsWith(".start", StringComparison.Ordinal)).ToList();

    private static List<string> RootNames()
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        return roots.Select(r => r.Name).ToList();
    }
}
