using System.Numerics;

namespace Engine;

/// <summary>A named factory for an object tree, the stand-in for a prefab: each instance is built afresh.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this._build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Transform? parent) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldSpace: false);

    /// <summary>Builds a fresh tree at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(position, rotation, parent, worldSpace: true);

    private SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        using var scope = EngineLoop.Build();
        var root = new SceneObject(Name);
        _build(root);
        if (parent != null) root.Transform.SetParent(parent, false);
        if (worldSpace)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public override string ToString() => Name;
}
