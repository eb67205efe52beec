/*
 * Runs the whole game start with no data folder available and checks that it warns once, still
 * reaches scene 1 and writes no save elsewhere.
 */
using Corekit;
using Engine;

namespace Game.Tests.Shell;

/// <summary>Unsets HOME and XDG_DATA_HOME, which every run in the process reads: runs alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "process environment";
}

[Collection(ProcessEnvironment.Name)]
public class NoDataFolderTests
{
    [Fact]
    public void WithoutAnyDataFolderTheGameSaysSoOnceAndPlaysWithoutSaving()
    {
        using var f = new ShellFixture();
        string? home = Environment.GetEnvironmentVariable("HOME"), xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Listing the matching entries before and after shows whether the game fell back to the
        // temporary folder, whatever earlier runs left there.
        string tmpBefore = string.Join(",", Directory.GetFileSystemEntries(Path.GetTempPath(), "Mergetide*"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            App.PersistentDataPath = "";
            Assert.False(App.HasPersistentDataPath);
            f.Start();
            f.Platform.Dialog.PressPositive();
            f.Host.RunUntil(() => f.Scene == 1, 120);
            CK.AddLevel();
            Assert.Single(f.Host.LogSink.Messages, m => m.Severity == LogLevel.Warning && m.Text.StartsWith("No data folder"));
            Assert.Equal(tmpBefore, string.Join(",", Directory.GetFileSystemEntries(Path.GetTempPath(), "Mergetide*")));
            // A save path built without a folder would land at the root of the file system.
            Assert.False(File.Exists("/data.dat"));
        }
        finally
        {
            // The variables belong to the whole process, so they are put back even when an
            // assertion fails.
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
