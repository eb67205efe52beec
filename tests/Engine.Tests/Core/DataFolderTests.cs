/*
 * Checks where an app keeps its data: first the pure rule, with made-up environment values, then
 * the live App properties in a test host. The rule takes an absolute XDG_DATA_HOME, else an
 * absolute HOME, and gives null when neither is usable or the product name is blank.
 */
using Engine.Testing;

namespace Engine.Tests.Core;

public class DataFolderTests
{
    [Theory]
    [InlineData("/x/data", "/home/u", "Demo", "/x/data/Demo")]
    [InlineData(null, "/home/u", "Demo", "/home/u/.local/share/Demo")]
    [InlineData("relative/data", "/home/u", "Demo", "/home/u/.local/share/Demo")] // not absolute: ignored
    [InlineData("", "/home/u/", "Demo", "/home/u/.local/share/Demo")]
    [InlineData(null, null, "Demo", null)]                                        // never a shared folder
    [InlineData("relative", "also-relative", "Demo", null)]
    [InlineData("/x/data", "/home/u", "", null)]                                  // an unnamed app keeps nothing
    [InlineData("/x/data", "/home/u", "  ", null)]
    public void TheDataFolderFollowsTheXdgRules(string? xdg, string? home, string product, string? expected)
    {
        // Passing the lookup in means the real environment is never changed.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, App.DefaultDataPath(Env, product));
    }

    [Fact]
    public void AFreshContextHasNoNameAndTheDefaultFolderFollowsTheNameSetLater()
    {
        using var host = new TestHost();
        Assert.Equal("", App.ProductName);
        Assert.False(App.HasPersistentDataPath);

        App.ProductName = "First";
        string first = App.PersistentDataPath;
        App.ProductName = "Second";
        string second = App.PersistentDataPath;
        string? expected = App.DefaultDataPath(Environment.GetEnvironmentVariable, "Second");
        // A machine with no usable home gives null here, which the property reports as an empty
        // string; two names could not differ then, hence the condition below.
        Assert.Equal(expected ?? "", second);
        if (expected != null) Assert.NotEqual(first, second);

        // a folder the host names wins over any name
        App.PersistentDataPath = "/tmp/named-by-host";
        App.ProductName = "Third";
        Assert.Equal("/tmp/named-by-host", App.PersistentDataPath);
    }
}
