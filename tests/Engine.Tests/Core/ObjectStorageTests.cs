/*
 * Holds on to destroyed objects while new ones take over their storage, and checks that neither
 * sees the other through it. The storage in question is component arrays, child lists, material
 * arrays and the state behind a transform. A test first proves by reference that the storage
 * really was taken over, then reads through the old object. Spare storage is handed out last in,
 * first out, so the order of the Destroy calls decides which piece the next object gets. Two
 * helpers read private fields by name, so renaming those fields breaks the tests; other tests
 * cover the order of components and children.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Core;

/// <summary>Objects keep their components and children in arrays that destroyed objects hand on to new ones.</summary>
public class ObjectStorageTests
{
    /// <summary>
    /// The label tells components of one type apart, so their order can be read back.
    /// </summary>
    private sealed class Marker : Component
    {
        public string Label = "";
    }

    /// <summary>
    /// Two components on the root and three children give both kinds of array something to leave
    /// behind for the next tree.
    /// </summary>
    private static SceneObject Tree(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<Marker>().Label = name + ".a";
        root.AddComponent<Marker>().Label = name + ".b";
        for (int i = 0; i < 3; i++) new SceneObject($"{name}.child{i}", root.Transform).AddComponent<Marker>().Label = $"{name}.c{i}";
        return root;
    }

    private static string[] Labels(SceneObject obj) => obj.Components.OfType<Marker>().Select(m => m.Label).ToArray();

    private static string[] ChildNames(Transform t) =>
        Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToArray();

    [Fact]
    public void StaleReferencesToADestroyedSceneNeverSeeTheNextScenesObjects()
    {
        using var host = new TestHost();
        host.Register(0, "level", () => Tree("level"));
        host.LoadScene(0);
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var old = roots.Single();
        var oldChild = old.Transform.GetChild(1).SceneObject;
        // Taken while the object is alive and read again after its death, as a careless caller
        // might.
        var view = old.Components;
        var oldArray = ComponentArray(old);

        // Loading the same scene again unloads the old tree and builds one of the same shape, so
        // arrays of the same size are wanted at once.
        host.LoadScene(0);
        roots.Clear();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var fresh = roots.Single();

        // the new scene really took the old storage, which is what makes stale reads dangerous
        Assert.Same(oldArray, ComponentArray(fresh));
        Assert.True(old.IsDestroyed);
        Assert.True(oldChild.IsDestroyed);
        Assert.Empty(view);
        Assert.Empty(old.Components);
        Assert.Null(old.GetComponent<Marker>());
        Assert.Equal(0, old.Transform.ChildCount);
        Assert.Null(oldChild.GetComponentInParent<Marker>());
        // The array behind the view now holds the new scene's components, so index 0 has to fail
        // and not return one of them.
        Assert.Throws<ArgumentOutOfRangeException>(() => view[0]);
        Assert.Equal(["level.a", "level.b"], Labels(fresh));
        Assert.Equal(["level.child0", "level.child1", "level.child2"], ChildNames(fresh.Transform));
    }

    /// <summary>
    /// Returns the array itself, not a copy, so that two objects can be compared for using the same
    /// one.
    /// </summary>
    private static Component[] ComponentArray(SceneObject obj) => obj.Transform.Storage.Components;

    [Fact]
    public void AViewTakenBeforeComponentsAreAddedSeesThemAllInOrder()
    {
        using var host = new TestHost();
        var obj = host.Build(() => new SceneObject("Grows"));
        var view = obj.Components;
        var seen = new List<string>();
        obj.AddComponent<Marker>().Label = "m0";
        // adding while walking moves the object to a bigger array more than once
        for (int i = 0; i < view.Count; i++)
        {
            seen.Add(((Marker)view[i]).Label);
            // The loop reads Count afresh on each pass, so it also visits what it adds. With m0
            // alone the count is 1 and the next label is m1; at nine, with m8 added, it only walks
            // on to the end.
            if (view.Count >= 9) continue;
            string label = "m" + view.Count;
            obj.AddComponent<Marker>().Label = label;
        }
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "m" + i), seen);

        // Index 4 is m4. The gap closes with the others in order; moving the last one into it
        // would put m8 after m3.
        Component.Destroy(view[4]);
        host.Frame();
        Assert.Equal(["m0", "m1", "m2", "m3", "m5", "m6", "m7", "m8"], Labels(obj));
    }

    /// <summary>
    /// The step's name selects the branch in the test below. "built" matches none, so it checks the
    /// order as made. For "c2 to 4" the index counts in the finished list: c2 leaves, c3 and c4
    /// move down, and c2 lands at 4.
    /// </summary>
    public static TheoryData<string, string[]> ChildOrderCases => new()
    {
        // steps on children c0..c5 of one parent, then the order of its children
        { "built", ["c0", "c1", "c2", "c3", "c4", "c5"] },
        { "c5 first", ["c5", "c0", "c1", "c2", "c3", "c4"] },
        { "c0 last", ["c1", "c2", "c3", "c4", "c5", "c0"] },
        { "c2 to 4", ["c0", "c1", "c3", "c4", "c2", "c5"] },
        { "c3 destroyed", ["c0", "c1", "c2", "c4", "c5"] },
        { "c1 moved away and back", ["c0", "c2", "c3", "c4", "c5", "c1"] },
    };

    [Theory]
    [MemberData(nameof(ChildOrderCases))]
    public void ChildrenKeepTheirOrderThroughMovesAndDestroys(string step, string[] expected)
    {
        using var host = new TestHost();
        var parent = host.Build(() =>
        {
            var p = new SceneObject("P");
            for (int i = 0; i < 6; i++) new SceneObject("c" + i, p.Transform);
            return p;
        });
        var other = host.Build(() => new SceneObject("Other"));
        var t = parent.Transform;
        Transform Child(string name) => t.Find(name)!;
        switch (step)
        {
            case "c5 first": Child("c5").SetSiblingIndex(0); break;
            case "c0 last": Child("c0").SetAsLastSibling(); break;
            case "c2 to 4": Child("c2").SetSiblingIndex(4); break;
            case "c3 destroyed": SceneObject.Destroy(Child("c3").SceneObject); break;
            case "c1 moved away and back":
                var c1 = Child("c1");
                c1.SetParent(other.Transform);
                Assert.Same(c1, other.Transform.GetChild(0));
                // Coming back counts as a new arrival: c1 goes to the end and not to its old
                // place.
                c1.SetParent(t);
                break;
        }
        host.Frame();
        Assert.Equal(expected, ChildNames(t));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(i, t.GetChild(i).SiblingIndex);
        Assert.Equal(0, other.Transform.ChildCount);
        // With c3 destroyed five children remain, so index 5 must fail even though the parent once
        // held six.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetChild(expected.Length));
    }

    [Fact]
    public void AChildMadeUnderAnObjectByItsOwnDestroyIsDestroyedWithIt()
    {
        using var host = new TestHost();
        var spawner = host.Build(() => new SceneObject("Dying").AddComponent<SpawnsOnDestroy>());
        var obj = spawner.SceneObject;
        SceneObject.Destroy(obj);
        host.Frame();
        // The child was made while its parent was already being destroyed, and has to be gone by
        // the end of the same frame.
        var spawned = spawner.Spawned!;
        Assert.True(spawned.IsDestroyed);
        Assert.Equal(0, obj.Transform.ChildCount);
    }

    private sealed class SpawnsOnDestroy : Component
    {
        public SceneObject? Spawned;

        /// <summary>
        /// Needs the dying object's transform to accept a child still, even at this point.
        /// </summary>
        protected internal override void OnDestroy() => Spawned = new SceneObject("Late", Transform);
    }

    [Fact]
    public void AMaterialArrayHandedOutIsNeverGivenToAnotherRenderer()
    {
        using var host = new TestHost();
        Material kept = new("kept"), quiet = new("quiet"), later = new("later");
        var holder = host.Build(() => new SceneObject("Holder").AddComponent<MeshRenderer>());
        holder.Material = kept;
        // Reading Materials hands the array to the outside, so from here on it may not be passed
        // to another renderer.
        var held = holder.Materials;
        var silent = host.Build(() => new SceneObject("Silent").AddComponent<MeshRenderer>());
        silent.Material = quiet;
        // Read by reflection because going through Materials would count as handing the array out,
        // and then it would not be reused.
        var silentSlots = (Material[])typeof(Renderer).GetField("_materials", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(silent)!;
        // the holder's array would come back last, on top, if it were returned
        SceneObject.Destroy(silent.SceneObject);
        SceneObject.Destroy(holder.SceneObject);
        host.Frame();

        var next = host.Build(() => new SceneObject("Next").AddComponent<MeshRenderer>());
        next.Material = later;
        Assert.Same(kept, held[0]);
        // The next renderer gets the array nobody had asked for, while the one held above still
        // shows its own material.
        Assert.Same(silentSlots, next.Materials);
        Assert.Same(later, next.Material);
        // The old array now contains the later material, so the destroyed renderer must no longer
        // read from it.
        Assert.Null(silent.Material);
        Assert.Equal(0, silent.MaterialSlots.Length);
    }

    /// <summary>
    /// Gives the state object behind a transform, to tell whether a new transform took over that of
    /// a destroyed one.
    /// </summary>
    private static object StateOf(Transform t) =>
        typeof(Transform).GetField("_s", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(t)!;

    [Fact]
    public void ADestroyedTransformReadsNeutralAndItsStateStartsTheNextTransformClean()
    {
        using var host = new TestHost();
        // The old object gets a parent, a child, a collider and a position, scale and rotation
        // unlike the defaults, so anything left in its state would show in the next transform.
        var (parent, old) = host.Build(() =>
        {
            var p = new SceneObject("Parent");
            p.Transform.Position = new Vector3(5, 0, 0);
            var o = new SceneObject("Old", p.Transform);
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            o.Transform.LocalScale = new Vector3(2);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            o.AddComponent<BoxCollider>();
            new SceneObject("Kid", o.Transform);
            return (p, o);
        });
        var oldState = StateOf(old.Transform);
        var other = host.Build(() => new SceneObject("Other"));
        // the old transform's state comes back last, so the next transform takes it
        SceneObject.Destroy(other);
        SceneObject.Destroy(old);
        host.Frame();

        var fresh = host.Build(() => new SceneObject("Fresh"));
        Assert.Same(oldState, StateOf(fresh.Transform));
        // the new transform starts where a new one starts, not where the old one was
        Assert.Equal(Vector3.Zero, fresh.Transform.Position);
        Assert.Equal(Vector3.One, fresh.Transform.LossyScale);
        Assert.Equal(Quaternion.Identity, fresh.Transform.Rotation);
        Assert.Null(fresh.Transform.Parent);
        Assert.Equal(0, fresh.Transform.ChildCount);
        Assert.Null(fresh.Transform.FirstWatcher);
        // The matrix follows from position, rotation and scale, so a result remembered from the
        // old owner would show here even if those three had been reset.
        Assert.Equal(Matrix4x4.Identity, fresh.Transform.WorldToLocalMatrix);

        fresh.Transform.Position = new Vector3(9, 9, 9);
        // The state now belongs to the moved transform, yet the destroyed one has to read zero and
        // not (9, 9, 9).
        Assert.Equal(Vector3.Zero, old.Transform.Position);
        Assert.Equal(Vector3.Zero, old.Transform.LocalPosition);
        Assert.Null(old.Transform.Parent);
        Assert.Equal(0, old.Transform.ChildCount);
        Assert.Equal(0, parent.Transform.ChildCount);

        // a write to a destroyed transform stays its own
        old.Transform.LocalPosition = new Vector3(4, 4, 4);
        // A second destroyed transform is given a child. It counts that child itself while the old
        // one still has none, so destroyed transforms do not share one neutral state.
        new SceneObject("Late", other.Transform);
        Assert.Equal(new Vector3(4, 4, 4), old.Transform.Position);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
        Assert.Equal(1, other.Transform.ChildCount);
        Assert.Equal(0, old.Transform.ChildCount);
        Assert.Equal(new Vector3(9, 9, 9), fresh.Transform.Position);
    }
}
