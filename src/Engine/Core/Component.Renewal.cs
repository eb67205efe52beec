using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

public abstract partial class Component
{
    /// <summary>
    /// Puts a component of a kept instance back into the state <c>new T()</c> gives it, still on its object: pooled
    /// storage goes back, every field is cleared, then the type's own constructor runs on it again. The constructor
    /// is the one description of a new component, so a reused one cannot drift from a fresh one (its id draws,
    /// seeds and initial values come out as a new component's would at this point).
    /// </summary>
    internal void Renew()
    {
        ReleaseStorage();
        Renewer.Of(GetType()).Run(this);
    }

    /// <summary>
    /// A kept component, of a kept tree or a kept template, back to a new one's state: an engine kind with its own
    /// reset (<see cref="ResetForReuse"/>, which keeps its pooled storage) goes that way, any other by its constructor
    /// (<see cref="Renew"/>), so one kind comes out of both keep mechanisms the same way.
    /// </summary>
    internal void StartOver()
    {
        if (this is IReusable) ResetForReuse();
        else Renew();
    }

    /// <summary>
    /// Whether components can start over in this build: a native build may lack what re-running a constructor
    /// needs, and then kept templates build fresh instances (told once).
    /// </summary>
    internal static bool CanRenew => _canRenew.Value;

    private static readonly Lazy<bool> _canRenew = new(static () =>
    {
        try
        {
            var probe = new RenewProbe { Value = 2 };
            probe.Renew();
            if (probe.Value == 1) return true;
        }
        catch (Exception e) when (e is NotSupportedException or MemberAccessException or InvalidOperationException or TargetInvocationException)
        {
            Log.Warning($"Kept templates build every instance afresh: components cannot start over here ({e.GetType().Name})");
            return false;
        }
        Log.Warning("Kept templates build every instance afresh: a component did not start over");
        return false;
    });

    /// <summary>What starting over needs of a component type; <see cref="Component"/> keeps it for every one.</summary>
    internal const DynamicallyAccessedMemberTypes RenewedMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private sealed class RenewProbe : Component
    {
        public int Value = 1;
    }

    internal sealed class Renewer
    {
        // what each component type holds: facts about code, shared by every context
        private static readonly ConcurrentDictionary<Type, Renewer> _byType = new();

        private readonly FieldInfo[] _fields;
        private readonly object?[] _blank;
        private readonly FieldInfo[] _emptied;
        private readonly ConstructorInfo _constructor;

        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps the fields and constructor of every type derived from it.")]
        private Renewer([DynamicallyAccessedMembers(RenewedMembers)] Type type)
        {
            var fields = new List<FieldInfo>();
            var emptied = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (t == typeof(Component) && f.Name == nameof(_owner)) continue;
                    (f.IsDefined(typeof(KeptEmptyAttribute), false) ? emptied : fields).Add(f);
                }
            _fields = fields.ToArray();
            _emptied = emptied.ToArray();
            _constructor = type.GetConstructor(Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} has no constructor without arguments, so it cannot start over.");
            // each field's empty value, read off an instance no constructor has run on
            var blank = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            _blank = new object?[_fields.Length];
            for (int i = 0; i < _fields.Length; i++)
                if (_fields[i].FieldType.IsValueType) _blank[i] = _fields[i].GetValue(blank);
        }

        public static Renewer Of([DynamicallyAccessedMembers(RenewedMembers)] Type type) =>
            _byType.TryGetValue(type, out var r) ? r : _byType.GetOrAdd(type, new Renewer(type));

        /// <summary>
        /// Reads what <paramref name="type"/> holds and clears the fields of a blank instance of it (its constructor
        /// not run: nothing of any run is touched), so a kept instance's first start-over in play finds it ready.
        /// Safe on any thread.
        /// </summary>
        public static void Prepare([DynamicallyAccessedMembers(RenewedMembers)] Type type)
        {
            if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null) return;
            var renewer = Of(type);
            var blank = (Component)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            renewer.Clear(blank);
            renewer.Clear(blank);
        }

        public void Clear(Component c)
        {
            for (int i = 0; i < _fields.Length; i++) _fields[i].SetValue(c, _blank[i]);
        }

        public void Run(Component c)
        {
            Clear(c);
            _constructor.Invoke(c, null);
            foreach (var f in _emptied)
                switch (f.GetValue(c))
                {
                    case System.Collections.IList list when !list.IsFixedSize: list.Clear(); break;
                    case Array array: Array.Clear(array); break;
                    case System.Collections.IDictionary map: map.Clear(); break;
                }
        }
    }
}

/// <summary>
/// On a component's container field (a list, array or dictionary) without an initializer, which the component
/// makes when it first finds none: a kept instance's component starting over keeps the container it has, emptied,
/// instead of getting a new one. Empty either way, so the two cannot be told apart.
/// The rule for a script put in a kept template (<see cref="Template.Keep"/>) or kept with a kept tree: starting over
/// clears every field and runs the constructor again, so a container written with an initializer
/// (<c>List&lt;T&gt; _items = new();</c>) is made anew at every scene load. Write it as a field with this attribute and no
/// initializer, read through a property that makes it on first use:
/// <c>[KeptEmpty] private List&lt;T&gt;? _items;  private List&lt;T&gt; Items => _items ??= new();</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptEmptyAttribute : Attribute;
