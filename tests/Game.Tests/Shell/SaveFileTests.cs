using Corekit;

namespace Game.Tests.Shell;

/// <summary>The file side of the save: replace without a window for loss, failures without exceptions.</summary>
public sealed class SaveFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mergetide-save-").FullName;
    string SavePath => dir + "/data.dat";

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static Data Level(int level) => new() { privacyPolicyAccepted = true, currentLevel = level, firstStart = false };

    [Fact]
    public void SaveReplacesTheFileAndLeavesNoTemporaryFile()
    {
        Assert.True(SaveFile.TryWrite(SavePath, Level(1), out _));
        Assert.True(SaveFile.TryWrite(SavePath, Level(2), out _));
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(SavePath, out var data, out _));
        Assert.Equal(2, data!.currentLevel);
        Assert.False(File.Exists(SaveFile.TempPathFor(SavePath)));
    }

    [Fact]
    public void SaveInterruptedBeforeTheRenameLeavesTheOldFile()
    {
        Assert.True(SaveFile.TryWrite(SavePath, Level(7), out _));

        // The process dies after the new bytes are on disk but before they take the old file's place,
        // and again half way through writing the temporary file.
        SaveFile.WriteTemp(SavePath, SaveFormat.Write(Level(8)));
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(SavePath, out var data, out _));
        Assert.Equal(7, data!.currentLevel);
        SaveFile.WriteTemp(SavePath, SaveFormat.Write(Level(9))[..60]);
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(SavePath, out data, out _));
        Assert.Equal(7, data!.currentLevel);

        // The next save goes through in spite of the leftover.
        Assert.True(SaveFile.TryWrite(SavePath, Level(10), out _));
        SaveFile.TryRead(SavePath, out data, out _);
        Assert.Equal(10, data!.currentLevel);
    }

    [Fact]
    public void MissingFileIsNotDamage()
    {
        Assert.Equal(SaveFile.ReadOutcome.Missing, SaveFile.TryRead(SavePath, out var data, out _));
        Assert.Null(data);
    }

    [Fact]
    public void SaveIntoAFolderThatCannotExistFailsWithAReason()
    {
        File.WriteAllText(dir + "/blocker", "a file where the data folder should be");
        string path = dir + "/blocker/data.dat";
        Assert.False(SaveFile.TryWrite(path, Level(1), out string problem));
        Assert.NotEmpty(problem);
        Assert.Equal(SaveFile.ReadOutcome.Missing, SaveFile.TryRead(path, out _, out _));
    }

    [Fact]
    public void FolderInThePlaceOfTheSaveFileIsNoSave()
    {
        Directory.CreateDirectory(SavePath);
        Assert.Equal(SaveFile.ReadOutcome.Missing, SaveFile.TryRead(SavePath, out _, out _));
        Assert.False(SaveFile.TryWrite(SavePath, Level(1), out _));
    }
}
