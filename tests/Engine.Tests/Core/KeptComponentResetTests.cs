/*
 * Checks by reflection that a component reset for reuse ends up with the same field values as a
 * newly built one, and that a fault is reported again once its level has been replaced. The field
 * test uses a component, switches it off, alters its fields through Mutate and Changed, resets it,
 * then compares its Snapshot with one taken from a new component in a second host. Snapshots are
 * plain strings keyed by field, so they outlive the host they came from. Fields decides what both
 * the altering and the comparing get to see.
 */
using System.Numerics;
using System.Reflection;
using Engine.Testing;

namespace Engine.Tests.Core;

/// <summary>A component a kept tree takes back starts over as a new one: field for field.</summary>
public class KeptComponentResetTests
{
    /// <summary>
    /// Kinds are created through Activator, so a type added here needs a public parameterless
    /// constructor. If its interesting state appears only after use, it also needs a case in Use.
    /// </summary>
    public static TheoryData<Type> ReusableKinds() => new()
    {
        typeof(ParticleEffect), typeof(Animator), typeof(StickFigureRig), typeof(MeshRenderer), typeof(FigureRenderer),
        typeof(SphereCollider), typeof(CapsuleCollider), typeof(BoxCollider), typeof(MeshCollider), typeof(NavAgent),
        typeof(SplinePath), typeof(PathMeshExtruder), typeof(PathFollower), typeof(NavSurface),
    };

    /// <summary>
    /// Every field of a used, switched-off component, set to something else, goes back by the reset to what a new
    /// component has; values the constructor draws (particle seeds, collider ids) are those the next new one would draw.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReusableKinds))]
    public void AResetComponentEqualsANewOneField(Type kind)
    {
        Dictionary<string, string> reset, fresh;
        using (var host = new TestHost())
        {
            var obj = new SceneObject("used");
            var used = obj.AddComponent<Component>((Component)Activator.CreateInstance(kind)!);
            Use(used);
            host.Frames(3);
            // Switched off before the fields are scrambled, so no frame callback runs on nonsense
            // values; the reset is exercised on an inactive component.
            obj.SetActive(false);
            // Inactive owner for the components Changed creates to fill component-typed fields;
            // they stay out of the object under test.
            var spare = new SceneObject("spare");
            spare.SetActive(false);
            Mutate(used, spare);
            used.ResetForReuse();
            reset = Snapshot(used);
        }
        using (new TestHost())
        {
            // the second component made in a context draws what a reset one draws after the first
            var obj = new SceneObject("fresh");
            obj.SetActive(false);
            obj.AddComponent<Component>((Component)Activator.CreateInstance(kind)!);
            var second = obj.AddComponent<Component>((Component)Activator.CreateInstance(kind)!);
            fresh = Snapshot(second);
        }
        // Both snapshots come from the same type and so share their keys. The failure text lists
        // every differing field at once instead of stopping at the first.
        var differing = fresh.Keys.Where(k => reset[k] != fresh[k]).Select(k => $"{k}: {reset[k]} instead of {fresh[k]}").ToList();
        Assert.True(differing.Count == 0, string.Join("\n", differing));
        // Without this, a kind whose fields were not found would pass with nothing compared.
        Assert.NotEmpty(fresh);
    }

    /// <summary>A fault told once per component is told again by the same component in the next level.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeptComponentsLastFaultGoesWithItsLevel(bool inTree)
    {
        using var host = new TestHost();
        host.Register(5, "level", () => { });
        host.LoadScene(5);
        var kit = new KeptTree();
        var template = new Template("T", root => root.AddComponent<MeshRenderer>()) { Keep = true };
        // Builds the renderer by one of two reuse routes: instantiating a kept template, or
        // replaying the same Begin, Object, Add, End sequence on a KeptTree. Calling it after a
        // reload should return the earlier component.
        MeshRenderer Build()
        {
            if (!inTree) return template.Instantiate().GetComponent<MeshRenderer>()!;
            kit.Begin();
            var r = kit.Add<MeshRenderer>(kit.Object("root"));
            kit.End();
            return r;
        }
        int Told() => host.LogSink.Lines.Count(l => l.Contains("broken draw", StringComparison.Ordinal));
        var first = Build();
        World.Safe(first, static _ => throw new InvalidOperationException("broken draw"), "OnUpdate");
        // The same component fails twice within one level, yet the log must hold one line; the
        // count reaches 2 only after the reload.
        World.Safe(first, static _ => throw new InvalidOperationException("broken draw"), "OnUpdate");
        Assert.Equal(1, Told());
        host.LoadScene(5);
        var again = Build();
        Assert.Same(first, again);
        World.Safe(again, static _ => throw new InvalidOperationException("broken draw"), "OnUpdate");
        Assert.Equal(2, Told());
    }

    /// <summary>
    /// Puts a component into a worked-in state through its public members, so that the reset also
    /// has to undo internal state which altering single fields would not produce. A kind without a
    /// matching case passes through unchanged.
    /// </summary>
    private static void Use(Component c)
    {
        switch (c)
        {
            case ParticleEffect p:
                p.MaxParticles = 30;
                p.RateOverTime = 200f;
                p.Bursts.Add(new ParticleBurst(0f, 5));
                p.Play();
                break;
            case Animator a:
                a.AddParameter("speed", AnimatorParameterType.Float, 2f);
                a.AddState("Idle", 1f);
                a.AddState("Run", 0.5f, "speed");
                a.Play("Run");
                // No state of this name was added, so this takes the path for an unknown state
                // after a valid one is playing.
                a.Play("Nope");
                break;
            case Collider col:
                col.IsTrigger = true;
                col.Center = new Vector3(1f, 2f, 3f);
                break;
            case NavAgent n:
                n.Destination = new Vector3(3f, 0f, 3f);
                break;
            case Renderer r:
                r.Material = new Material("used");
                break;
            case SplinePath path:
                path.SetPoints([new PathPoint(Vector3.Zero), new PathPoint(new Vector3(0f, 0f, 10f))]);
                path.Rebuild();
                break;
            case PathMeshExtruder extruder:
                extruder.AddChannel(new Mesh("slab"), "slab");
                extruder.Rebuild();
                break;
            case PathFollower follower:
                follower.EndReached += () => { };
                follower.BeginningReached += () => { };
                follower.Percent = 0.5;
                break;
            case NavSurface surface:
                surface.CellSize = 0.5f;
                surface.BuildNavMesh();
                break;
        }
    }

    // Registration slots the reset reads to leave its lists; the reset puts them back through those lists.
    private static readonly HashSet<string> _leaveAlone = ["Index", "InWorld"];

    /// <summary>
    /// Overwrites each field that Changed can produce a different value for. A false ok means the
    /// field keeps its reference, though the object behind it may have been altered in place.
    /// </summary>
    private static void Mutate(object target, SceneObject spare)
    {
        foreach (var f in Fields(target.GetType()))
        {
            if (_leaveAlone.Contains(f.Name)) continue;
            var v = f.GetValue(target);
            var changed = Changed(f.FieldType, v, spare, 0);
            if (changed.ok) f.SetValue(target, changed.value);
        }
    }

    /// <summary>
    /// Returns a value for a field of type t that differs from v where one can be made. The depth
    /// argument limits descent into structs and nested classes; ok is false when there is nothing
    /// to assign back.
    /// </summary>
    private static (bool ok, object? value) Changed(Type t, object? v, SceneObject spare, int depth)
    {
        if (t == typeof(int)) return (true, (int)v! + 7);
        if (t == typeof(uint)) return (true, (uint)v! + 7u);
        if (t == typeof(float)) return (true, (float)v! + 1.25f);
        if (t == typeof(double)) return (true, (double)v! + 1.25);
        if (t == typeof(bool)) return (true, !(bool)v!);
        if (t == typeof(string)) return (true, (string?)v + "x");
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            // Takes the next declared value and wraps round: with three values, index 2 becomes (2
            // + 1) % 3 = 0.
            return (true, values.GetValue((Array.IndexOf(values, v) + 1) % values.Length));
        }
        if (t.IsValueType)
        {
            // Primitives not handled above, such as long or byte, are left as they are, as are
            // structs nested too deeply.
            if (t.IsPrimitive || depth > 4) return (false, null);
            // Reflection writes into this box, not into the field, so the altered box has to be
            // returned for the caller to store.
            object boxed = v!;
            foreach (var f in Fields(t))
            {
                var c = Changed(f.FieldType, f.GetValue(boxed), spare, depth + 1);
                if (c.ok) f.SetValue(boxed, c.value);
            }
            return (true, boxed);
        }
        if (t.IsArray)
        {
            // An existing array is altered in place and keeps its length; a missing one is
            // replaced by an array of one element.
            var a = (Array?)v ?? Array.CreateInstance(t.GetElementType()!, 1);
            for (int i = 0; i < a.Length; i++)
            {
                var c = Changed(t.GetElementType()!, a.GetValue(i), spare, depth + 1);
                if (c.ok) a.SetValue(c.value, i);
            }
            return (true, a);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)(v ?? Activator.CreateInstance(t)!);
            var e = t.GetGenericArguments()[0];
            // Growing the list by one item is enough to show a reset that forgets to clear it.
            // Reference types other than string get a null item.
            list.Add(e == typeof(string) ? "x" : e.IsValueType ? Activator.CreateInstance(e) : null);
            return (true, list);
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null) return (false, null);
            return (true, spare.AddComponent<Component>((Component)Activator.CreateInstance(t)!));
        }
        // A private helper object of the engine is altered through its own fields. The reference
        // stays the same, so false is returned and the caller stores nothing.
        if (v != null && t.Assembly == typeof(Component).Assembly && t.IsNested && depth < 3)
        {
            foreach (var f in Fields(t))
            {
                var c = Changed(f.FieldType, f.GetValue(v), spare, depth + 1);
                if (c.ok) f.SetValue(v, c.value);
            }
            return (false, null);
        }
        // A missing object is filled with a new one, so a reset must put null back. Delegates,
        // abstract types and interfaces are skipped because no instance can be made this way.
        if (v == null && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t))
            return (true, Activator.CreateInstance(t));
        return (false, null);
    }

    // The component's own fields, below the engine's bookkeeping in Component.
    private static IEnumerable<FieldInfo> Fields(Type t)
    {
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is asked for its own. DeclaredOnly keeps inherited fields from being listed twice.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>
    /// The declaring type is part of the key, since a base and a derived class may both have a
    /// private field of the same name and ToDictionary throws on duplicates.
    /// </summary>
    private static Dictionary<string, string> Snapshot(object c) =>
        Fields(c.GetType()).ToDictionary(f => $"{f.DeclaringType!.Name}.{f.Name}", f => DescribeField(f, f.GetValue(c)));

    // a kept-empty container is the same whether it is missing or there and empty; one left holding items is not
    private static string DescribeField(FieldInfo f, object? v) =>
        f.IsDefined(typeof(KeptEmptyAttribute), false) && (v == null || v is System.Collections.ICollection { Count: 0 })
            ? "empty" : Describe(v, 0);

    private static string Describe(object? v, int depth)
    {
        if (v == null) return "null";
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string) return v.ToString()!;
        if (v is Array a) return $"[{a.Length}: {string.Join(", ", a.Cast<object?>().Select(e => Describe(e, depth + 1)))}]";
        if (v is System.Collections.IList list) return $"list[{list.Count}: {string.Join(", ", list.Cast<object?>().Select(e => Describe(e, depth + 1)))}]";
        // The two hosts hold different objects, so scene references are compared by type name;
        // following them would also lead into the whole object graph.
        if (v is Component or SceneObject or Transform) return t.Name;
        if ((t.IsValueType || (t.Assembly == typeof(Component).Assembly && t.IsNested)) && depth < 5)
            return "{" + string.Join(", ", Fields(t).Select(f => f.Name + "=" + Describe(f.GetValue(v), depth + 1))) + "}";
        // Other references count as equal when their types match; a difference inside such an
        // object does not show up here.
        return t.Name;
    }
}
