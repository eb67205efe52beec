/*
 * Checks the Formation lookups directly, without building a scene.
 */
using Race;

namespace Game.Tests.Race;

public class FormationTableTests
{
    /// <summary>
    /// Stage s starts at entry 2^(s-1) - 1 and shows 2^(s-1) figures: stage 3 covers 3 to 6.
    /// StageOf is the inverse.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 7, 8)]
    public void EachStageShowsOneTreeLevel(int stage, int first, int count)
    {
        Assert.Equal(first, Formation.FirstEntry(stage));
        Assert.Equal(count, Formation.FigureCount(stage));
        for (int e = first; e < first + count; e++) Assert.Equal(stage, Formation.StageOf(e));
    }

    /// <summary>
    /// The values equal 5.75 * (0.75 + 0.5 / stage²), plus 3 in fever: stage 2 gives 5.75 * 0.875 =
    /// 5.03125.
    /// </summary>
    [Theory]
    [InlineData(1, false, 7.1875f)]
    [InlineData(2, false, 5.03125f)]
    [InlineData(3, false, 4.6319447f)]
    [InlineData(4, false, 4.4921875f)]
    [InlineData(1, true, 10.1875f)]
    [InlineData(2, true, 8.03125f)]
    [InlineData(3, true, 7.6319447f)]
    [InlineData(4, true, 7.4921875f)]
    public void FewerLargerGroupsRunFaster(int stage, bool fever, float expected)
    {
        Assert.Equal(expected, Formation.BaseSpeed(5.75f, stage, fever, 3f), 5);
    }

    /// <summary>
    /// Stage 4 has no text, since no fuse ends there.
    /// </summary>
    [Theory]
    [InlineData(3, "X2 FASTER!")]
    [InlineData(2, "X3 FASTER!")]
    [InlineData(1, "SPEED X4!")]
    [InlineData(4, null)]
    public void FusePopupNamesTheNewStage(int stage, string? text) => Assert.Equal(text, Formation.FusePopup(stage));
}
