using System.Numerics;

namespace Engine;

/// <summary>A named factory for an object tree, the stand-in for a prefab: each instance is built afresh, or with <see cref="Keep"/> laid out afresh.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this._build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Instances outlive their scene: when it unloads, an intact instance is set aside instead of destroyed (what the
    /// game added to it goes), and the next Instantiate lays it out again through the same build, its components
    /// starting over as new ones, so it comes out as a fresh instance would and the heap does not grow with every
    /// scene. The build makes children with <see cref="SceneObject.AddChild"/>. A destroyed instance is never handed out.
    /// A script on a kept template holds its lists, arrays and dictionaries in <see cref="KeptEmptyAttribute"/> fields
    /// made on first use, never with an initializer: starting over runs the constructor again, and an initializer
    /// would make a new container at every scene load.
    /// </summary>
    public bool Keep { get; init; }

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Transform? parent) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldSpace: false);

    /// <summary>Builds a fresh tree (or lays a kept one out as fresh) at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(position, rotation, parent, worldSpace: true);

    private SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        using var scope = EngineLoop.Build();
        // where components cannot start over, an instance is built and destroyed as an unkept one, never set aside
        bool keep = Keep && KeptInstances.Keeps;
        var root = keep ? KeptInstances.BeginLayout(this) : null;
        if (root == null)
        {
            root = new SceneObject(Name);
            if (keep) KeptInstances.BeginFresh(this, root);
        }
        try
        {
            _build(root);
        }
        finally
        {
            if (keep) KeptInstances.End(root);
        }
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

