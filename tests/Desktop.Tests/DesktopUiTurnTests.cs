using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

public class DesktopUiTurnTests
{
    // Canvas pixels run y down: (0, -1) is one pixel up from the pivot.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, -1f, 1f, -1f)]
    // A quarter turn counter-clockwise (engine z, y up): right becomes up on the screen.
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, -1f, -1f, 0f)]
    // The diagonal stage dot: tilted back about x (shorter) and about y (its top leans right).
    [InlineData(33.75f, 11.25f, 0f, 0f, -1f, 0.1084f, -0.8315f)]
    [InlineData(33.75f, 11.25f, 0f, 1f, 0f, 0.9808f, 0f)]
    public void ARotationIsDrawnAsItLooksSeenStraightOn(float x, float y, float z, float inX, float inY, float outX, float outY)
    {
        var (a, b, c, d) = UiTurn.Flat(MathUtil.Euler(x, y, z));
        Assert.Equal(outX, a * inX + b * inY, 3);
        Assert.Equal(outY, c * inX + d * inY, 3);
    }
}
