namespace Game.Scenes;

/// <summary>
/// Data built once for the whole process and never changed afterwards (meshes, pictures). Runs side by side
/// (tests) may ask at the same moment: both may build, the first stored is the one everyone gets, whole.
/// </summary>
internal static class SharedOnce
{
    public static T Get<T>(ref T? slot, Func<T> build) where T : class
    {
        var made = Volatile.Read(ref slot);
        if (made != null) return made;
        made = build();
        return Interlocked.CompareExchange(ref slot, made, null) ?? made;
    }
}
