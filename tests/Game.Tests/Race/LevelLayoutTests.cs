/*
 * Tests LevelLayout.Build on its own, without a scene, by feeding it fixed draws in place of
 * random ones. The Build helper returns the path points and the gate spots, and the tests check
 * heights and distances along Z.
 */
using System.Numerics;
using Race;

namespace Game.Tests.Race;

public class LevelLayoutTests
{
    /// <summary>
    /// Hands out the draws in order and then checks that exactly one was spent per section; asking
    /// for more would run past the array and throw.
    /// </summary>
    private static (List<Vector3> points, List<Vector3> mids) Build(params float[] draws)
    {
        var points = new List<Vector3>();
        var mids = new List<Vector3>();
        int i = 0;
        LevelLayout.Build(draws.Length, () => draws[i++], points, mids);
        Assert.Equal(draws.Length, i);
        return (points, mids);
    }

    public static TheoryData<float[], float[]> Profiles => new()
    {
        // The first draw is spent but unused: section 0 is always at ground level.
        { [0.9f, 0.9f, 0.9f, 0.5f, 0.1f, 0.5f, 0.5f, 0.5f], [0, 5, 10, 5, 5, 0, 0, 0] },
        // A drop at ground level stays at ground level.
        { [0.0f, 0.5f, 0.4f, 0.7f, 0.6666667f, 0.33333334f, 0.3333333f, 0.6666666f], [0, 0, 0, 5, 10, 5, 5, 0] },
        { [0.5f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f], [0, 0, 0, 0, 0, 0, 0, 0] },
    };

    /// <summary>
    /// A draw below one third keeps the height, one from there up to two thirds drops it by 5, and
    /// a higher one raises it by 5, never going below 0. In the first profile 0.9, 0.9, 0.5, 0.1
    /// lead to 5, 10, 5, 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Profiles))]
    public void HeightsFollowTheDraws(float[] draws, float[] heights)
    {
        var (points, mids) = Build(draws);
        for (int s = 0; s < heights.Length; s++)
        {
            // The section's centre point is number 3s for s > 0 and 0 for section 0.
            Assert.Equal(heights[s], points[s == 0 ? 0 : 3 * s].Y);
            if (s > 0) Assert.Equal(heights[s], mids[s - 1].Y);
        }
        Assert.Equal(heights[^1], points[^1].Y);
    }

    [Fact]
    public void EightSectionsGiveTwentyFourPointsAndSevenGateSpots()
    {
        var (points, mids) = Build(0.1f, 0.9f, 0.2f, 0.5f, 0.9f, 0.9f, 0.4f, 0.8f);
        Assert.Equal(24, points.Count);
        Assert.Equal(7, mids.Count);
        // Section k has its centre at 25k and points 10 before and after it: section 2 gives 40,
        // 50, 60. Section 0 lacks the point before, and the closing point at 200 brings the total
        // to 24.
        float[] z = [0, 10, 15, 25, 35, 40, 50, 60, 65, 75, 85, 90, 100, 110, 115, 125, 135, 140, 150, 160, 165, 175, 185, 200];
        Assert.Equal(z, points.Select(p => p.Z));
        Assert.Equal([25f, 50, 75, 100, 125, 150, 175], mids.Select(p => p.Z));
        for (int k = 0; k < 8; k++) Assert.Equal(25f * k, points[3 * k].Z);
        Assert.All(points, p => Assert.Equal(0f, p.X));
        Assert.All(points, p => Assert.True(p.Y >= 0));
    }
}
