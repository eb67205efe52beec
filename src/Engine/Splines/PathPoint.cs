using System.Numerics;

namespace Engine;

/// <summary>One control point of a <see cref="SplinePath"/>. Tangents are offsets from the position (Bezier handles).</summary>
public struct PathPoint
{
    public PathPointKind Kind;
    public Vector3 Position;
    public Color Color;
    /// <summary>The path's up direction at this point; zero counts as straight up.</summary>
    public Vector3 Normal;
    /// <summary>Width factor of extruded meshes at this point.</summary>
    public float Size;
    /// <summary>Incoming handle, relative to <see cref="Position"/>.</summary>
    public Vector3 Tangent;
    /// <summary>Outgoing handle, relative to <see cref="Position"/>; mirrors <see cref="Tangent"/> for smooth points.</summary>
    public Vector3 Tangent2;

    public PathPoint(Vector3 position, PathPointKind kind = PathPointKind.Smooth)
    {
        Kind = kind;
        Position = position;
        Color = new Color(1f, 1f, 1f, 1f);
        Normal = Vector3.UnitY;
        Size = 1f;
        Tangent = Vector3.Zero;
        Tangent2 = Vector3.Zero;
    }

    /// <summary>The outgoing handle actually used by a Bezier path.</summary>
    public readonly Vector3 OutTangent => Kind == PathPointKind.Smooth ? -Tangent : Tangent2;
}
