namespace Engine.Tests.Core;

public class DataFolderTests
{
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/Mergetide")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Mergetide")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/Mergetide")] // not absolute: ignored
    [InlineData("", "/home/u/", "/home/u/.local/share/Mergetide")]
    [InlineData(null, null, null)]                                             // never a shared folder
    [InlineData("relative", "also-relative", null)]
    public void TheDataFolderFollowsTheXdgRules(string? xdg, string? home, string? expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, App.DefaultDataPath(Env));
    }
}
