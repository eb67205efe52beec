namespace Engine;

/// <summary>
/// Arrays that destroyed objects no longer need, kept by exact length for the objects of the next scene:
/// a scene built again rebuilds the same effects and meshes, so after the first build they reuse these instead of
/// filling the heap (the large ones would otherwise land on the large-object heap and force full collections).
/// </summary>
internal static class SpareArrays<T>
{
    // A few scenes' worth; past it arrays go to the collector as before. Small arrays (an object's components
    // and children) come by the thousand in every scene and weigh little, so far more of them are kept.
    const int Limit = 2048;
    const int SmallLength = 16;
    const int SmallLimit = 16384;
    /// <summary>The spare arrays of one engine context: a new run starts with none.</summary>
    sealed class Pool
    {
        public readonly Dictionary<int, Stack<T[]>> Free = new();
        public int Kept;
        public int KeptSmall;
    }

    static Pool P => EngineContext.Current.State<Pool>();

    /// <summary>An array of exactly <paramref name="length"/> elements; what it holds is left over from before.</summary>
    public static T[] Rent(int length)
    {
        if (length <= 0) return [];
        var p = P;
        if (p.Free.TryGetValue(length, out var stack) && stack.TryPop(out var array))
        {
            if (length <= SmallLength) p.KeptSmall--;
            else p.Kept--;
            return array;
        }
        return new T[length];
    }

    public static void Return(T[]? array)
    {
        if (array == null || array.Length == 0) return;
        var p = P;
        bool small = array.Length <= SmallLength;
        if (small ? p.KeptSmall >= SmallLimit : p.Kept >= Limit) return;
        if (!p.Free.TryGetValue(array.Length, out var stack)) p.Free[array.Length] = stack = new Stack<T[]>();
        stack.Push(array);
        if (small) p.KeptSmall++;
        else p.Kept++;
    }
}

/// <summary>
/// A list kept as a spare array and a count in its owner's fields (no list object of its own). Nothing else
/// holds the array (readers go through the owner, index by index), so a grown list hands its old one on.
/// </summary>
internal static class SpareList
{
    public static void Insert<T>(ref T[] items, ref int count, int index, T item) where T : class
    {
        if (count == items.Length)
        {
            var bigger = SpareArrays<T>.Rent(Math.Max(4, items.Length * 2));
            Array.Copy(items, bigger, count);
            Array.Clear(items, 0, count);
            SpareArrays<T>.Return(items);
            items = bigger;
        }
        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
    }

    public static void Remove<T>(T[] items, ref int count, T item) where T : class
    {
        int i = Array.IndexOf(items, item, 0, count);
        if (i < 0) return;
        count--;
        Array.Copy(items, i + 1, items, i, count - i);
        items[count] = null!;
    }

    /// <summary>Empties the list and gives its array back for others.</summary>
    public static void Release<T>(ref T[] items, ref int count) where T : class
    {
        var array = items;
        Array.Clear(array, 0, count);
        items = [];
        count = 0;
        SpareArrays<T>.Return(array);
    }
}
