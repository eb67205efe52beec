/*
 * Covers templates marked Keep, whose instances are set aside when a level is unloaded and handed
 * out again by a later Instantiate. The tests follow one path: instantiate, use or disturb the
 * instance, load the level again, then check KeptInstances.FreeCount and whether the next
 * Instantiate returns the same object. Reuse must look like a fresh build in lifecycle order,
 * field values and collider ids. Destroyed, damaged or taken instances must not come back, and
 * staged loads must keep their frame timing. Most tests start from Host and Kept, with a journal
 * list shared by the recorders.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Core;

public class KeptTemplateTests
{
    private const int Level = 5;

    /// <summary>A root with a recorder and a trigger box, and a child with a recorder and a body.</summary>
    private static Template Kept(List<string> journal) => new("Kept", root =>
    {
        root.AddComponent<Recorder>().Journal = journal;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 1f, 1f);
        var child = root.AddChild("Child");
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        // The root's recorder keeps its default id, which shows as "r" in the journal; "c" lets
        // the expected order tell the child from it.
        r.Id = "c";
        child.AddComponent<Rigidbody>().UseGravity = false;
    }) { Keep = true };

    private static TestHost Host()
    {
        var host = new TestHost();
        host.Register(Level, "level", () => { });
        // Starts inside a loaded level, so that the next LoadScene(Level) in a test unloads what
        // was built since and sets kept instances aside.
        host.LoadScene(Level);
        return host;
    }

    [Fact]
    public void A_kept_instance_comes_back_from_the_next_level_starting_over_as_a_fresh_one()
    {
        using var host = Host();
        var journal = new List<string>();
        var template = Kept(journal);
        var first = template.Instantiate(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Frame();
        // A copy is needed because the recorders go on writing to the same list, which is cleared
        // later.
        var freshLifecycle = journal.ToList();

        // Last level played with it: moved, a part switched off, its body pushed.
        first.Transform.Position = new Vector3(9f, 9f, 9f);
        first.Transform.GetChild(0).LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        first.GetComponent<BoxCollider>()!.Enabled = false;
        var body = first.Transform.GetChild(0).SceneObject.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        first.Transform.GetChild(0).SceneObject.SetActive(false);
        host.Frame();

        host.LoadScene(Level);
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        // The instance is alive but inactive, and counted as free, until the next Instantiate
        // takes it.
        Assert.Equal(1, KeptInstances.FreeCount(template));

        // Drops the entries from play and unloading, so the journal then holds the same span as
        // freshLifecycle: one Instantiate and one frame.
        journal.Clear();
        var again = template.Instantiate(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Frame();
        Assert.Same(first, again);
        Assert.Equal(freshLifecycle, journal);
        Assert.Equal(new Vector3(1f, 0f, 0f), again.Transform.Position);
        var child = again.Transform.GetChild(0);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.True(again.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        // The template's own settings, such as this size and UseGravity being false, must survive
        // a reset that returns other fields to their defaults.
        Assert.Equal(new Vector3(2f, 1f, 1f), again.GetComponent<BoxCollider>()!.Size);
        var b = child.SceneObject.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.Equal(RigidbodyConstraints.None, b.Constraints);
        Assert.False(b.UseGravity);
        Assert.Contains(again, SceneRoots());
        Assert.Equal(0, KeptInstances.FreeCount(template));
    }

    [Fact]
    public void One_set_aside_before_it_started_starts_where_a_new_one_would()
    {
        using var host = Host();
        var journal = new List<string>();
        var template = Kept(journal);
        template.Instantiate();
        // unloaded in the frame it was made: its starts are still queued
        host.LoadScene(Level);
        // Made before the instance is reused, so its start must come first. If the instance kept
        // its old place in the start queue, "r.start" would precede "o.start".
        var other = new SceneObject("Other").AddComponent<Recorder>();
        other.Id = "o";
        other.Journal = journal;
        template.Instantiate();
        host.Frame();
        Assert.Equal(["o.start", "r.start", "c.start"], journal.Where(j => j.EndsWith(".start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reused_and_fresh_colliders_draw_their_ids_in_build_order()
    {
        using var host = Host();
        var template = Kept(new List<string>());
        template.Instantiate();
        host.LoadScene(Level);
        var reused = template.Instantiate().GetComponent<BoxCollider>()!;
        // One instance is free, so the previous call used it up and this one has to build a new
        // one.
        var fresh = template.Instantiate().GetComponent<BoxCollider>()!;
        // the trigger pairs are ordered by id: a reused collider must not keep last level's lower one
        Assert.True(fresh.Id > reused.Id);
        // An earlier collider was created before the reload, so an id above 1 shows that the
        // reused one drew again.
        Assert.True(reused.Id > 1);
    }

    [Fact]
    public void What_the_game_added_goes_with_the_scene_and_the_template_parts_stay()
    {
        using var host = Host();
        var journal = new List<string>();
        var template = Kept(journal);
        var inst = template.Instantiate();
        // Two additions the template does not know of: a child object under the instance and an
        // extra component on its root.
        var foreignChild = new SceneObject("Added", inst.Transform);
        var foreignPart = inst.AddComponent<Recorder>();
        foreignPart.Id = "added";
        foreignPart.Journal = journal;
        host.Frame();

        host.LoadScene(Level);
        Assert.True(foreignChild.IsDestroyed);
        Assert.True(foreignPart.IsDestroyed);
        Assert.Contains("added.destroy", journal);
        // The template's own "Child" is the one left.
        Assert.Equal(1, inst.Transform.ChildCount);

        var again = template.Instantiate();
        Assert.Same(inst, again);
        // The recorder and the box collider from the template, without the added recorder.
        Assert.Equal(2, again.Components.Count);
    }

    [Fact]
    public void An_instance_destroyed_or_damaged_is_never_handed_out_again()
    {
        using var host = Host();
        var template = Kept(new List<string>());
        var destroyed = template.Instantiate();
        var damaged = template.Instantiate();
        SceneObject.Destroy(destroyed);
        // Destroys a template part and leaves the root alive, so the instance is incomplete when
        // the level unloads.
        SceneObject.Destroy(damaged.Transform.GetChild(0).SceneObject);
        // Lets both destroys take effect before the load decides what can be set aside.
        host.Frame();

        host.LoadScene(Level);
        Assert.True(destroyed.IsDestroyed);
        Assert.True(damaged.IsDestroyed);
        Assert.Equal(0, KeptInstances.FreeCount(template));
        var next = template.Instantiate();
        Assert.NotSame(destroyed, next);
        Assert.NotSame(damaged, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void Where_components_cannot_start_over_every_level_builds_afresh_and_the_old_instances_go()
    {
        using var host = Host();
        // With this off, Keep on the template has no effect: loads destroy the instances and the
        // free count stays at 0.
        KeptInstances.Keeps = false;
        var template = Kept(new List<string>());
        SceneObject? last = null;
        for (int level = 0; level < 3; level++)
        {
            var inst = template.Instantiate();
            Assert.NotSame(last, inst);
            // On the first pass there is no earlier instance; after that, the load at the end of
            // the previous pass must have destroyed it.
            Assert.True(last == null || last.IsDestroyed);
            last = inst;
            host.LoadScene(Level);
            Assert.Equal(0, KeptInstances.FreeCount(template));
        }
    }

    /// <summary>A set-aside instance that something else took while it waited is left where it went.</summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("moved under another object")]
    [InlineData("kept across loads")]
    public void A_set_aside_instance_taken_off_the_shelf_is_not_handed_out(string how)
    {
        using var host = Host();
        var template = Kept(new List<string>());
        var first = template.Instantiate();
        host.Frame();
        host.LoadScene(Level);
        Assert.Equal(1, KeptInstances.FreeCount(template));
        var holder = new SceneObject("Holder");
        switch (how)
        {
            case "destroyed": SceneObject.Destroy(first); break;
            case "moved under another object": first.Transform.SetParent(holder.Transform, false); break;
            default: SceneObject.DontDestroyOnLoad(first); break;
        }
        host.Frame();
        // Read after the interference and before the next Instantiate, to show that skipping the
        // instance does not move it back.
        var parent = first.Transform.Parent;
        var scene = first.Scene;

        var again = template.Instantiate();
        Assert.NotSame(first, again);
        Assert.False(again.IsDestroyed);
        // The replacement is a complete build with both root components, not a leftover of the
        // instance that was taken.
        Assert.Equal(2, again.Components.Count);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Same(scene, first.Scene);
    }

    [Fact]
    public void A_kept_instance_inside_an_unkept_tree_is_taken_out_before_the_tree_goes()
    {
        using var host = Host();
        var template = Kept(new List<string>());
        var holder = new SceneObject("Road");
        // The instance sits below an ordinary object, so destroying that object's tree would take
        // it along unless it is detached first.
        var inst = template.Instantiate(holder.Transform);
        host.Frame();

        host.LoadScene(Level);
        Assert.True(holder.IsDestroyed);
        Assert.False(inst.IsDestroyed);
        Assert.Null(inst.Transform.Parent);
        Assert.Same(inst, template.Instantiate());
    }

    [Fact]
    public void A_staged_load_sets_kept_instances_aside_too()
    {
        using var host = new TestHost();
        var template = Kept(new List<string>());
        SceneObject? made = null;
        // The lambda overwrites made on every load, so the first instance is copied to another
        // variable before the second load begins.
        SceneManager.RegisterStaged(Level, "staged", () => Stages(() => made = template.Instantiate()));
        host.LoadScene(Level);
        var first = made;
        SceneManager.Load(Level);
        // SceneManager.Load spreads the work over frames, and six are enough for this load to
        // finish and wake the instance.
        host.Frames(6);
        Assert.NotNull(first);
        Assert.Same(first, made);
        Assert.False(made!.IsDestroyed);
        Assert.True(made.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_staged_load_takes_the_same_frames_whether_the_old_scenes_instances_are_kept_or_destroyed(bool keep)
    {
        using var host = new TestHost();
        // three objects an instance; twenty of them and the fillers come to just over one frame's share
        var template = new Template("Three", root =>
        {
            root.AddChild("a");
            root.AddChild("b");
        }) { Keep = keep };
        host.Register(Level, "level", () =>
        {
            // With N as DestroyPerFrame, N - 20 fillers plus 20 instances of three objects give N
            // + 40 objects, which takes two frames of teardown. Kept instances must count towards
            // that share just as destroyed ones do.
            for (int i = 0; i < Scenes.DestroyPerFrame - 20; i++) new SceneObject("Filler");
            for (int i = 0; i < 20; i++) template.Instantiate();
        });
        SceneManager.RegisterStaged(Level + 1, "staged", () => Stages(() => { }));
        host.LoadScene(Level);
        host.Frame();

        SceneManager.Load(Level + 1);
        var building = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            host.Frame();
            // Sampled after each frame, so the list shows in which frame building ends, not merely
            // that it does.
            building.Add(SceneManager.IsBuilding);
        }
        // switched off, two frames of teardown, two stages, then awake
        Assert.Equal([true, true, true, true, true, false, false, false], building);
        Assert.Equal(keep ? 20 : 0, KeptInstances.FreeCount(template));
    }

    private sealed class Holder : Component
    {
        /// <summary>
        /// Marked containers are emptied on reset but keep their allocation; the unmarked Count
        /// goes back to its initial value.
        /// </summary>
        [KeptEmpty] private List<int>? _seen;
        [KeptEmpty] private int[]? _scratch;
        public int Count;

        public List<int> Seen => _seen ??= new List<int>();
        public int[] Scratch => _scratch ??= new int[4];
    }

    [Fact]
    public void A_kept_empty_container_comes_back_the_same_and_empty_while_other_fields_start_over()
    {
        using var host = Host();
        var template = new Template("Holder", root => root.AddComponent<Holder>()) { Keep = true };
        var holder = template.Instantiate().GetComponent<Holder>()!;
        holder.Seen.AddRange([1, 2, 3]);
        holder.Scratch[2] = 7;
        holder.Count = 3;
        // Takes the references before the load, since the getters would create new containers if
        // the fields had been set to null.
        var (list, array) = (holder.Seen, holder.Scratch);

        host.LoadScene(Level);
        var again = template.Instantiate().GetComponent<Holder>()!;
        Assert.Same(holder, again);
        Assert.Same(list, again.Seen);
        Assert.Empty(again.Seen);
        Assert.Same(array, again.Scratch);
        // Same array, cleared contents: the 7 written at index 2 must be 0 again.
        Assert.Equal(new int[4], again.Scratch);
        Assert.Equal(0, again.Count);
    }

    private static IEnumerable<string> Stages(Action build)
    {
        // An iterator runs lazily, so build is not called until the loader asks for the second
        // stage. That gives every staged load here two stages, with the work in the second.
        yield return "empty";
        build();
        yield return "kept";
    }

    private static List<SceneObject> SceneRoots()
    {
        var list = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(list);
        return list;
    }
}
