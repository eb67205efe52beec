namespace Engine;

/// <summary>A loaded scene: its build index, name and root objects in scene order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(int buildIndex, string name, bool isTool = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsTool = isTool;
    }

    public int BuildIndex { get; }
    public string Name { get; }

    /// <summary>Registered with <see cref="SceneManager.RegisterTool"/>: never writes the app's saved state.</summary>
    public bool IsTool { get; }
    public int RootCount => _roots.Count;
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the root objects in scene order.</summary>
    public void GetRootObjects(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);
    internal List<SceneObject> Roots => _roots;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>An asynchronous scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
