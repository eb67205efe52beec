using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles every method of the given assemblies on background threads while the loading screen shows, so
/// the first scenes do not stop to compile code on the game's thread. Only compilation
/// happens here: no game code runs and no static constructor is triggered.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling; the returned task ends when every method has been prepared.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        // A native build has nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return Task.CompletedTask;
        // Finding the methods reads every type's metadata: that too stays off the game's thread.
        return Task.Run(() =>
        {
            var methods = new List<RuntimeMethodHandle>();
            var closed = new GenericUses();
            var components = new List<Type>();
            foreach (var assembly in assemblies.Append(typeof(CodeWarmup).Assembly).Distinct())
                Collect(assembly, methods, closed, components);
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.ForEach(methods, options, Prepare);
            Parallel.ForEach(closed.Found, options, Prepare);
            // what a kept instance's components need to start over, read here rather than at its first reuse
            foreach (var type in components) PrepareRenewal(type);
        });
    }

    // Best effort by design: in a trimmed build it warms what the trimmer kept, and what it misses compiles at its first call.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Warm-up only; no behaviour depends on what it finds.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Warm-up only; no behaviour depends on what it finds.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Warm-up only; no behaviour depends on what it finds.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Warm-up only; no behaviour depends on what it finds.")]
    private static void Collect(Assembly assembly, List<RuntimeMethodHandle> into, GenericUses closed, List<Type> components)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            // Open generic code has no one body to compile.
            if (type.ContainsGenericParameters) continue;
            if (typeof(Component).IsAssignableFrom(type)) components.Add(type);
            foreach (var m in type.GetMethods(All))
                if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0 && m.GetMethodBody() != null)
                {
                    into.Add(m.MethodHandle);
                    closed.Scan(m, 0);
                }
            // An explicit interface implementation (an iterator's MoveNext among them) is compiled only when
            // prepared through the interface's map; prepared as one of the type's own methods it waits for its first call.
            if (!type.IsInterface) CollectExplicit(type, into);
            foreach (var c in type.GetConstructors(All))
                if (!c.IsStatic && c.GetMethodBody() != null)
                {
                    into.Add(c.MethodHandle);
                    closed.Scan(c, 0);
                }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Warm-up only; no behaviour depends on what it finds.")]
    private static void CollectExplicit(Type type, List<RuntimeMethodHandle> into)
    {
        foreach (var iface in type.GetInterfaces())
        {
            InterfaceMapping map;
            try { map = type.GetInterfaceMap(iface); }
            // a map the runtime will not give only leaves those methods to their first call: the warm-up must go on
            catch (Exception e) when (e is not OutOfMemoryException) { continue; }
            foreach (var m in map.TargetMethods)
                if (m.DeclaringType == type && m.IsPrivate && !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null)
                    into.Add(m.MethodHandle);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Warm-up only; Component keeps what starting over needs.")]
    private static void PrepareRenewal(Type type)
    {
        try
        {
            Component.Renewer.Prepare(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // left to the first reuse, as without warm-up
        }
    }

    private static void Prepare(MethodBase closed)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(closed.MethodHandle, GenericUses.Instantiation(closed));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // as below: left to its first call
        }
    }

    private static void Prepare(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the runtime will not compile ahead is compiled at its first call, as without warm-up:
            // warming up must never stop the game.
        }
    }
}
