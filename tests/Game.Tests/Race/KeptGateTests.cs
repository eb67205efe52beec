/*
 * Checks that race pieces which survive a level load come back as new. Each test builds a template
 * set inside a test host, places a piece at one fixed spot, damages it, loads the level scene
 * again and instantiates the same template, expecting the very same object back. The general test
 * compares a text dump of the reused tree with that of a second, newly made copy; the other two
 * look closely at broken gate blocks and at the burst finish wall. The dump walks objects,
 * components and fields by reflection, so state that is left over shows up as a differing line.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Testing;
using Game.Scenes;
using Race;

namespace Game.Tests.Race;

/// <summary>
/// Gates, markers and the finish are kept from level to level: one laid out again after a level that played with
/// it (blocks broken, the wall burst, marks shown, triggers spent) must come out as a freshly built one.
/// </summary>
public class KeptGateTests
{
    private const int Level = 41;
    /// <summary>
    /// Shared by all placements, so the world positions printed in two dumps can be compared
    /// directly.
    /// </summary>
    private static readonly Vector3 _spot = new(4f, 5f, 60f);

    public static TheoryData<string> Templates()
    {
        // Only names are handed to the theory; each case looks its template up in the set it
        // builds in its own host, so a name here must match exactly one template in Find.
        var data = new TheoryData<string>();
        foreach (var g in RaceTemplates.Gates) data.Add(g.Name);
        foreach (var name in new[] { "Gate Approach", "HakenKreuz", "Road Cap", "End Line", "End Line Trigger" }) data.Add(name);
        return data;
    }

    /// <summary>
    /// The order of the two calls after the load matters. The first takes back the kept object,
    /// which Assert.Same proves, and the second then has to supply another one to compare with. No
    /// frame runs between placing and dumping, so the reset must be complete when Instantiate
    /// returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void One_laid_out_again_after_a_level_of_play_equals_a_fresh_one(string name)
    {
        using var host = new TestHost();
        var set = Level1(host);
        var template = Find(set, name);
        var played = template.Instantiate(_spot, Quaternion.Identity);
        host.Frames(3);
        Play(played);
        host.Frames(20);

        host.LoadScene(Level);
        var reused = template.Instantiate(_spot, Quaternion.Identity);
        var fresh = template.Instantiate(_spot, Quaternion.Identity);
        Assert.Same(played, reused);
        Assert.Equal(Dump(fresh), Dump(reused));
    }

    [Fact]
    public void A_gate_broken_last_level_comes_back_whole()
    {
        using var host = new TestHost();
        var set = Level1(host);
        var template = Find(set, "Gate 1 Blocks");
        var gate = template.Instantiate(_spot, Quaternion.Identity);
        host.Frame();
        var blocks = Parts<BruchScript>(gate);
        Assert.Equal(2, blocks.Count);
        foreach (var b in blocks) b.Broke();
        host.Frames(5);
        // Proves that the break really took effect; without it, the checks after the reload would
        // also pass if Broke did nothing.
        Assert.All(Parts<MeshRenderer>(blocks[0].SceneObject), r => Assert.False(r.Enabled));

        host.LoadScene(Level);
        var again = template.Instantiate(_spot, Quaternion.Identity);
        host.Frame();
        Assert.Same(gate, again);
        foreach (var b in Parts<BruchScript>(again))
        {
            Assert.All(Parts<MeshRenderer>(b.SceneObject), r => Assert.True(r.IsActiveAndEnabled));
            Assert.True(b.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
            // Effects that were set off by the break must be stopped and hold no particles, or old
            // debris would show at the start of the next level.
            Assert.All(Parts<ParticleEffect>(b.SceneObject), e => Assert.Equal((false, 0), (e.IsPlaying, e.ParticleCount)));
            Assert.Equal(2, b.ps.Count);
        }
    }

    [Fact]
    public void A_finish_wall_burst_last_level_stands_again()
    {
        using var host = new TestHost();
        var set = Level1(host);
        var line = set.FinishLine.Instantiate(_spot, Quaternion.Identity);
        host.Frame();
        var wall = Parts<EndLineBlocks>(line)[0];
        // ToList takes the positions now. A lazy query would read the bodies again at each
        // comparison and see them after they had moved.
        var before = wall.bodies.Select(b => b.Transform.Position).ToList();
        wall.Explode(wall.Transform.Position);
        host.Frames(30);
        Assert.NotEqual(before, wall.bodies.Select(b => b.Transform.Position).ToList());

        host.LoadScene(Level);
        var again = set.FinishLine.Instantiate(_spot, Quaternion.Identity);
        // Ten frames pass before the check, so a wall that kept some velocity or gravity would
        // have drifted away from its first positions.
        host.Frames(10);
        Assert.Same(line, again);
        var kept = Parts<EndLineBlocks>(again)[0];
        Assert.False(kept.one);
        Assert.Equal(before, kept.bodies.Select(b => b.Transform.Position).ToList());
        Assert.All(kept.bodies, b => Assert.Equal((RigidbodyConstraints.FreezeAll, false, Vector3.Zero), (b.Constraints, b.UseGravity, b.Velocity)));
    }

    /// <summary>
    /// Agent types and layers are registered before the scene loads and the templates are built.
    /// The scene's own build callback is empty, so the pieces under test come from the tests
    /// themselves, and loading the same index again acts as the change of level.
    /// </summary>
    private static RaceTemplateSet Level1(TestHost host)
    {
        RaceNavigation.RegisterAgentTypes();
        RaceLayers.Apply();
        host.Register(Level, "level", () => { });
        host.LoadScene(Level);
        return new RaceTemplateSet(new RaceLook());
    }

    /// <summary>
    /// Single throws when no template or more than one has the name, so a renamed or doubled
    /// template fails loudly.
    /// </summary>
    private static Template Find(RaceTemplateSet set, string name) =>
        set.Gates.Concat([set.ApproachMarker, set.TickCross, set.Cap, set.FinishLine, set.FinishTrigger]).Single(t => t.Name == name);

    /// <summary>What a level does to these: blocks broken, the wall burst, marks shown, triggers spent, parts moved.</summary>
    private static void Play(SceneObject root)
    {
        foreach (var b in Parts<BruchScript>(root)) b.Broke();
        foreach (var w in Parts<EndLineBlocks>(root))
        {
            w.one = true;
            w.Explode(w.Transform.Position);
        }
        foreach (var c in Parts<Collider>(root)) c.Enabled = false;
        foreach (var e in Parts<ParticleEffect>(root)) e.Play();
        var t = root.Transform;
        // Direct children are shifted, turned and have their active flag flipped: hidden marks
        // appear and visible parts vanish. A reset that only switches things on, or only off, is
        // therefore caught.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.LocalPosition += new Vector3(0.5f, 0.25f, 0f);
            child.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
            child.SceneObject.SetActive(!child.SceneObject.ActiveSelf);
        }
        // The root is moved as well, so Instantiate has to apply the requested position to a kept
        // object too.
        root.Transform.Position = new Vector3(-7f, 1f, 3f);
    }

    /// <summary>
    /// Inactive objects are included because broken or not yet shown parts may be switched off, and
    /// they must be damaged and checked like the rest.
    /// </summary>
    private static List<T> Parts<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    // Numbers that differ between any two fresh instances: ids, seeds, places in the engine's registries.
    private static readonly HashSet<string> _identity = new()
    {
        "Id", "_random", "_liveIndex", "WorldIndex", "Lc", "ShapeVersion", "SweptShapeVersion", "_shapeTransformVersion",
        "_paramVersion", "_shapeParamVersion", "BodyStamp", "ShapesStamp", "MovedPass", "Queued", "LastFault",
    };

    /// <summary>The tree: names, order, flags, local transforms, and every component's kind and fields.</summary>
    private static string Dump(SceneObject root)
    {
        var sb = new StringBuilder();
        DumpObject(root, root, "", sb);
        return sb.ToString();
    }

    /// <summary>
    /// Children are visited by index and lines are written in that order, so a changed sibling
    /// order makes the dumps differ even when the objects are equal.
    /// </summary>
    private static void DumpObject(SceneObject root, SceneObject obj, string path, StringBuilder sb)
    {
        var t = obj.Transform;
        path += "/" + obj.Name;
        sb.AppendLine($"{path} tag={obj.Tag} layer={obj.Layer} active={obj.ActiveSelf}/{obj.ActiveInHierarchy} " +
            $"at={t.LocalPosition} turn={t.LocalRotation} scale={t.LocalScale} world={t.Position}");
        foreach (var c in obj.Components)
        {
            sb.AppendLine($"  {c.GetType().Name} enabled={c.Enabled} live={c.IsActiveAndEnabled}");
            // Private fields of a base class are not returned for a derived type, so the loop
            // climbs the chain and asks each type for its own declared fields. It stops before
            // Component, whose fields are left out.
            for (var type = c.GetType(); type != typeof(Component) && type != null; type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!_identity.Contains(f.Name) && !f.Name.Contains("NextWatcher"))
                    {
                        // a container not made yet and one kept and emptied are the same to the component
                        var v = f.GetValue(c);
                        bool empty = v == null && f.IsDefined(typeof(KeptEmptyAttribute), false);
                        sb.AppendLine($"    {f.Name}={(empty ? "[]" : Value(root, v, 0))}");
                    }
        }
        for (int i = 0; i < t.ChildCount; i++) DumpObject(root, t.GetChild(i).SceneObject, path, sb);
    }

    /// <summary>
    /// References are written as places or names, not identities, so two separate copies can give
    /// equal text. The string case must stand before the IEnumerable one, or text would be split
    /// into characters. Collections are opened two levels deep; a list inside those prints just its
    /// type name, which also ends cycles through collections.
    /// </summary>
    private static string Value(SceneObject root, object? v, int depth) => v switch
    {
        null => "null",
        SceneObject o => Where(root, o),
        Transform tr => Where(root, tr.SceneObject),
        Component c => c.GetType().Name + "@" + Where(root, c.SceneObject),
        Material m => "material " + m.Name,
        Mesh m => "mesh " + m.Name,
        string s => s,
        IEnumerable e when depth < 2 => "[" + string.Join(", ", e.Cast<object?>().Select(x => Value(root, x, depth + 1))) + "]",
        _ when v.GetType().IsValueType || v is Delegate => v.ToString() ?? "",
        _ => v.GetType().Name,
    };

    /// <summary>
    /// Climbs to the root, putting each parent's name in front: a Block under Gate gives
    /// "inside:/Gate/Block". An object that is not below the root gives "outside:" and its name, so
    /// a reference that leaks into another copy is seen.
    /// </summary>
    private static string Where(SceneObject root, SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
            if (t.SceneObject == root) return "inside:/" + string.Join("/", names);
        }
        return "outside:" + o.Name;
    }
}
