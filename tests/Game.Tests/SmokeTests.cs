/*
 * Pins the game's title, so that changing it fails a test.
 */
namespace Game.Tests;

public class SmokeTests
{
    [Fact]
    public void TitleIsMergetide() => Assert.Equal("Mergetide", GameInfo.Title);
}
