using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The pivots of a stick rig, parent before child.</summary>
public enum FigureJoint
{
    Root,
    Spine,
    Head,
    ShoulderL,
    ElbowL,
    ShoulderR,
    ElbowR,
    HipL,
    KneeL,
    HipR,
    KneeR,
}

[InlineArray(FigurePose.JointCount)]
public struct FigureJointAngles
{
    private Vector3 _first;
}

/// <summary>
/// One frame of a stick rig: local Euler angles (degrees, x pitch, y yaw, z roll) per joint
/// and an offset of the root. A plain value so poses can be computed, blended and compared without allocating.
/// </summary>
public struct FigurePose
{
    public const int JointCount = 11;

    public Vector3 RootOffset;
    public FigureJointAngles Angles;

    public Vector3 this[FigureJoint joint]
    {
        readonly get => Angles[(int)joint];
        set => Angles[(int)joint] = value;
    }

    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var r = new FigurePose { RootOffset = Vector3.Lerp(a.RootOffset, b.RootOffset, t) };
        for (int i = 0; i < JointCount; i++)
            r.Angles[i] = LerpAngles(a.Angles[i], b.Angles[i], t);
        return r;
    }

    /// <summary>How far apart two poses are: summed absolute angle differences in degrees, offsets counted at 100 degrees a unit.</summary>
    public static float Difference(in FigurePose a, in FigurePose b)
    {
        float sum = Vector3.Distance(a.RootOffset, b.RootOffset) * 100f;
        for (int i = 0; i < JointCount; i++)
        {
            Vector3 d = a.Angles[i] - b.Angles[i];
            sum += MathF.Abs(DeltaAngle(d.X)) + MathF.Abs(DeltaAngle(d.Y)) + MathF.Abs(DeltaAngle(d.Z));
        }
        return sum;
    }

    // Shortest way round, so a spin from 350 to 10 degrees blends through 0 and not back through 180.
    private static Vector3 LerpAngles(Vector3 a, Vector3 b, float t) => new(
        a.X + DeltaAngle(b.X - a.X) * t,
        a.Y + DeltaAngle(b.Y - a.Y) * t,
        a.Z + DeltaAngle(b.Z - a.Z) * t);

    private static float DeltaAngle(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
