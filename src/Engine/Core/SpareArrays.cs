namespace Engine;

/// <summary>
/// Arrays that destroyed objects no longer need, kept by exact length for the objects of the next scene:
/// a scene built again rebuilds the same effects and meshes, so after the first build they reuse these instead of
/// filling the heap (the large ones would otherwise land on the large-object heap and force full collections).
/// </summary>
internal static class SpareArrays<T>
{
    // A few scenes' worth; past it arrays go to the collector as before.
    const int Limit = 2048;
    /// <summary>The spare arrays of one engine context: a new run starts with none.</summary>
    sealed class Pool
    {
        public readonly Dictionary<int, Stack<T[]>> Free = new();
        public int Kept;
    }

    static Pool P => EngineContext.Current.State<Pool>();

    /// <summary>An array of exactly <paramref name="length"/> elements; what it holds is left over from before.</summary>
    public static T[] Rent(int length)
    {
        if (length <= 0) return [];
        var p = P;
        if (p.Free.TryGetValue(length, out var stack) && stack.TryPop(out var array))
        {
            p.Kept--;
            return array;
        }
        return new T[length];
    }

    public static void Return(T[]? array)
    {
        if (array == null || array.Length == 0) return;
        var p = P;
        if (p.Kept >= Limit) return;
        if (!p.Free.TryGetValue(array.Length, out var stack)) p.Free[array.Length] = stack = new Stack<T[]>();
        stack.Push(array);
        p.Kept++;
    }
}
