using System.Numerics;

namespace Engine;

/// <summary>The path evaluated at one place: a frame whose forward runs along the path.</summary>
public struct PathSample
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Forward;
    public Vector3 Up;
    public Vector3 Right;
    public float Size;
    public Color Color;
    /// <summary>Fraction of the path's length from its start, 0 to 1.</summary>
    public double Percent;

    /// <summary>A sample at the origin looking along +z.</summary>
    public static PathSample Identity => new()
    {
        Rotation = Quaternion.Identity,
        Forward = Vector3.UnitZ,
        Up = Vector3.UnitY,
        Right = Vector3.UnitX,
        Size = 1f,
        Color = new Color(1f, 1f, 1f, 1f),
    };
}
