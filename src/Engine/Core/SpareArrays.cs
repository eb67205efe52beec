namespace Engine;

/// <summary>
/// Arrays that destroyed objects no longer need, kept by exact length for the objects of the next scene:
/// every level rebuilds the same effects and meshes, so after the first level they reuse these instead of
/// filling the heap (the large ones would otherwise land on the large-object heap and force full collections).
/// </summary>
internal static class SpareArrays<T>
{
    // A few scenes' worth; past it arrays go to the collector as before.
    const int Limit = 2048;
    static readonly Dictionary<int, Stack<T[]>> Free = new();
    static int s_kept;

    static SpareArrays() => EngineLoop.AddResetHook(Clear);

    public static int KeptCount => s_kept;

    /// <summary>An array of exactly <paramref name="length"/> elements; what it holds is left over from before.</summary>
    public static T[] Rent(int length)
    {
        if (length <= 0) return [];
        if (Free.TryGetValue(length, out var stack) && stack.TryPop(out var array))
        {
            s_kept--;
            return array;
        }
        return new T[length];
    }

    public static void Return(T[]? array)
    {
        if (array == null || array.Length == 0 || s_kept >= Limit) return;
        if (!Free.TryGetValue(array.Length, out var stack)) Free[array.Length] = stack = new Stack<T[]>();
        stack.Push(array);
        s_kept++;
    }

    static void Clear()
    {
        Free.Clear();
        s_kept = 0;
    }
}
