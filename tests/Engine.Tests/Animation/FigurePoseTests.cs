/*
 * Evaluates the figure's motions as plain functions of time, with no scene or host, and compares
 * the resulting poses. Evaluate gives the motions one common signature in seconds, so the theories
 * can treat them alike; the remaining tests call FigurePoses or FigurePose directly to check
 * looping, wrapping, the crouch height and blending of angles.
 */
namespace Engine.Tests.Animation;

public class FigurePoseTests
{
    private static readonly float[] _sampleTimes = [0.1f, 0.37f, 0.8f, 1.3f, 2.05f];

    /// <summary>
    /// The Dance members must stay consecutive and in order, because Evaluate gets the dance number
    /// by subtracting Dance0.
    /// </summary>
    public enum Motion { Run, Idle, Dance0, Dance1, Dance2, Dance3, Dance4, Jump }

    private static FigurePose Evaluate(Motion motion, float t)
    {
        FigurePose p = default;
        switch (motion)
        {
            // Run counts in strides where the others take seconds, hence the division.
            case Motion.Run: FigurePoses.Run(t / FigurePoses.StrideSeconds, ref p); break;
            case Motion.Idle: FigurePoses.Idle(t, ref p); break;
            case Motion.Jump: FigurePoses.Jump(t, ref p); break;
            default: FigurePoses.Dance(motion - Motion.Dance0, t, ref p); break;
        }
        return p;
    }

    public static TheoryData<Motion, Motion> DistinctPairs()
    {
        var data = new TheoryData<Motion, Motion>();
        var all = Enum.GetValues<Motion>();
        // Starting j after i gives each pair once and never a motion with itself: 8 motions make
        // 28 pairs.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++) data.Add(all[i], all[j]);
        return data;
    }

    // Every motion must read as different at any moment, not just at a lucky one.
    [Theory]
    [MemberData(nameof(DistinctPairs))]
    public void MotionsDifferAtEverySampledMoment(Motion a, Motion b)
    {
        foreach (float t in _sampleTimes)
            Assert.True(FigurePose.Difference(Evaluate(a, t), Evaluate(b, t)) > 60f, $"{a} and {b} look alike at {t} s");
    }

    [Theory]
    [InlineData(Motion.Run)]
    [InlineData(Motion.Idle)]
    [InlineData(Motion.Dance0)]
    [InlineData(Motion.Dance1)]
    [InlineData(Motion.Dance2)]
    [InlineData(Motion.Dance3)]
    [InlineData(Motion.Dance4)]
    public void MotionsMoveOverTime(Motion motion)
    {
        float most = 0f;
        // Keeps the largest distance from the pose at time 0, so a motion that happens to pass
        // through its starting pose at one sample still counts as moving.
        foreach (float t in _sampleTimes) most = MathF.Max(most, FigurePose.Difference(Evaluate(motion, 0f), Evaluate(motion, t)));
        Assert.True(most > 5f, $"{motion} stands still");
    }

    [Fact]
    public void RunLoopsEveryStride()
    {
        FigurePose a = default, b = default;
        // 0.3 and 2.3 are stride counts exactly two strides apart, so the poses must match but for
        // rounding.
        FigurePoses.Run(0.3f, ref a);
        FigurePoses.Run(2.3f, ref b);
        Assert.True(FigurePose.Difference(a, b) < 0.1f);
    }

    /// <summary>
    /// Numbers wrap over five dances in both directions: 12 is 2 after two rounds, and -1 is 4,
    /// where a plain % would leave -1.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 4)]
    [InlineData(12, 2)]
    public void DanceNumbersWrapRound(int given, int same)
    {
        FigurePose a = default, b = default;
        FigurePoses.Dance(given, 0.6f, ref a);
        FigurePoses.Dance(same, 0.6f, ref b);
        Assert.Equal(0f, FigurePose.Difference(a, b));
    }

    [Fact]
    public void CrouchingKeepsTheSolesOnTheGround()
    {
        // The squat dance lowers the hips by exactly what the bent legs lose in height.
        FigurePose p = default;
        FigurePoses.Dance(4, 0.125f, ref p);
        // A raised thigh has a negative x angle, so the sign is turned. The shin leans by knee -
        // hip from the vertical: with the hip at 60 and the knee at 120 degrees both parts lean 60
        // and keep half their length.
        float hip = -p[FigureJoint.HipL].X * MathF.PI / 180f;
        float knee = p[FigureJoint.KneeL].X * MathF.PI / 180f;
        float legHeight = StickFigureDimensions.ThighLength * MathF.Cos(hip) + StickFigureDimensions.ShinLength * MathF.Cos(knee - hip);
        Assert.Equal(FigurePoses.LegLength - legHeight, -p.RootOffset.Y, 3);
    }

    [Fact]
    public void LerpTakesTheShortWayRound()
    {
        var a = new FigurePose();
        var b = new FigurePose();
        a[FigureJoint.Root] = new(0f, 350f, 0f);
        b[FigureJoint.Root] = new(0f, 10f, 0f);
        float y = FigurePose.Lerp(a, b, 0.5f)[FigureJoint.Root].Y;
        // Halfway between 350 and 10 is 0, not 180. Rounding may leave the wrapped angle just
        // above 0 or just below 360, so both are accepted.
        Assert.True(MathF.Abs(MathUtil.Wrap360(y)) < 0.01f || MathF.Abs(MathUtil.Wrap360(y) - 360f) < 0.01f, $"got {y}");
    }
}
