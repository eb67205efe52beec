using System.Numerics;

namespace Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}

/// <summary>Ready-made objects with the engine's default sizes: a unit cube, spheres of diameter 1, a cylinder 2 high.</summary>
public static class Primitives
{
    /// <summary>Sides of the default cylinder: enough that a cut through it reads as round.</summary>
    public const int CylinderSides = 32;

    public static Color DefaultColor => new(0.85f, 0.85f, 0.85f, 1f);

    public static Mesh MeshOf(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => MeshBuilder.Box(Vector3.One),
        PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, 24, 16),
        PrimitiveType.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, CylinderSides),
        PrimitiveType.Capsule => MeshBuilder.Capsule(0.5f, 2f, 24, 16),
        PrimitiveType.Plane => MeshBuilder.Plane(10f, 10f),
        _ => MeshBuilder.Quad(1f, 1f),
    };

    /// <summary>A new object named after the type, drawn by a mesh renderer with its own plain lit material.</summary>
    public static SceneObject Create(PrimitiveType type)
    {
        var obj = new SceneObject(type.ToString());
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshOf(type);
        renderer.Material = new Material("Default", DefaultColor);
        return obj;
    }
}
