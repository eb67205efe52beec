/*
 * An axis-aligned box stored as centre and full size, with half-extents and corners worked out on
 * each read, plus a plain ray value.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box.</summary>
public record struct Bounds(Vector3 Center, Vector3 Size)
{
    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
}
