namespace Engine;

/// <summary>Looks across every loaded scene, the one that survives loads included.</summary>
public static class SceneQuery
{
    /// <summary>Appends every live component of type <typeparamref name="T"/> to <paramref name="into"/>, roots in scene order, depth first.</summary>
    public static void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        Collect(SceneManager.ActiveScene, into, includeInactive);
        Collect(SceneManager.PersistentScene, into, includeInactive);
    }

    private static void Collect<T>(Scene scene, List<T> into, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeInactive);
    }
}
