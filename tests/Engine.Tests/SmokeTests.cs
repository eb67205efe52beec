/*
 * Checks with one xUnit fact that the engine's name is neither null nor empty.
 */
namespace Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineNameIsSet() => Assert.False(string.IsNullOrEmpty(EngineInfo.Name));
}
