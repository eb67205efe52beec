/*
 * Exercises SaveFile on real files in a temporary folder. A save goes to a temporary file, is
 * synced and then takes the place of data.dat, and the tests stop or fail that sequence at
 * different points to see that the old save survives. Others plant something unusual at the save
 * path and check the outcome reported by TryRead, or check how leftovers and damaged files are put
 * away.
 */
using System.Diagnostics;
using Corekit;
using Engine;

namespace Game.Tests.Shell;

/// <summary>The file side of the save: replace without a window for loss, only regular files read, failures without exceptions.</summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and
    /// Dispose removes it with all that the case left behind.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("mergetide-save-").FullName;
    string SavePath => _dir + "/data.dat";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static Data Level(int level) => new() { privacyPolicyAccepted = true, currentLevel = level, firstStart = false };

    /// <summary>
    /// Finds temporary files by prefix and suffix, because the part between them differs from one
    /// save to the next.
    /// </summary>
    string[] Temps() => Directory.GetFiles(_dir, "data.dat.*" + SaveFile.TempSuffix);

    /// <summary>
    /// Fails the test unless the file reads without trouble, so callers can compare the level
    /// alone.
    /// </summary>
    int ReadLevel()
    {
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(SavePath, out var data, out string problem));
        return data!.currentLevel;
    }

    /// <summary>
    /// .NET has no call that creates a FIFO, so the mkfifo program does it. The exit code is
    /// checked because a test without its FIFO would prove nothing.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void SaveReplacesTheFileAndLeavesNoTemporaryFile()
    {
        Assert.True(SaveFile.TryWrite(SavePath, Level(1), out _));
        Assert.True(SaveFile.TryWrite(SavePath, Level(2), out _));
        Assert.Equal(2, ReadLevel());
        Assert.Empty(Temps());
    }

    [Fact]
    public void SaveInterruptedBeforeTheRenameLeavesTheOldFile()
    {
        Assert.True(SaveFile.TryWrite(SavePath, Level(7), out _));

        // The process dies after the new bytes are on disk but before they take the old file's place.
        string left = SaveFile.WriteTemp(SavePath, SaveFormat.Write(Level(8)), PosixFiles.Sync);
        Assert.Equal(7, ReadLevel());
        // Another copy saving at the same moment gets a temporary file of its own.
        Assert.NotEqual(left, SaveFile.WriteTemp(SavePath, SaveFormat.Write(Level(9)), PosixFiles.Sync));

        // The two abandoned temporary files must not stop a later save from going through.
        Assert.True(SaveFile.TryWrite(SavePath, Level(10), out _));
        Assert.Equal(10, ReadLevel());
    }

    [Fact]
    public void APlantedLinkAtATemporaryNameIsNeverWrittenThrough()
    {
        string target = _dir + "/victim.txt";
        File.WriteAllText(target, "keep me");
        // If the writer opened a fixed temporary name and followed the link, the save bytes would
        // replace the text in victim.txt.
        File.CreateSymbolicLink(SavePath + ".tmp", target);
        Assert.True(SaveFile.TryWrite(SavePath, Level(3), out _));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(3, ReadLevel());
    }

    [Fact]
    public void AFailedSyncIsAFailedSaveAndTheOldFileStays()
    {
        Assert.True(SaveFile.TryWrite(SavePath, Level(4), out _));
        // The sync step is passed in and reports failure by returning a text. That text must reach
        // the caller, the rename must not happen, and the temporary file must be gone.
        bool ok = SaveFile.TryWrite(SavePath, SaveFormat.Write(Level(5)), _ => "fsync failed: Input/output error (errno 5)", out string problem);
        Assert.False(ok);
        Assert.Contains("fsync failed", problem);
        Assert.Equal(4, ReadLevel());
        Assert.Empty(Temps());
    }

    [Fact]
    public void LeftoversOfDeadSavesAreRemovedOnceTheyAreOld()
    {
        string old = SaveFile.WriteTemp(SavePath, SaveFormat.Write(Level(1)), PosixFiles.Sync);
        // The file is dated five seconds past the age limit. The fresh one must stay, since
        // another running copy may still be writing it.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - SaveFile.StaleTempAge - TimeSpan.FromSeconds(5));
        string fresh = SaveFile.WriteTemp(SavePath, SaveFormat.Write(Level(2)), PosixFiles.Sync);
        SaveFile.RemoveStaleTemps(SavePath);
        Assert.Equal([fresh], Temps());
    }

    [Fact]
    public void SaveIntoAFolderThatCannotExistFailsWithAReason()
    {
        // A plain file stands where the parent folder should be, so the folder cannot be created,
        // whatever rights the test runs with.
        File.WriteAllText(_dir + "/blocker", "a file where the data folder should be");
        string path = _dir + "/blocker/data.dat";
        Assert.False(SaveFile.TryWrite(path, Level(1), out string problem));
        Assert.NotEmpty(problem);
        Assert.Equal(SaveFile.ReadOutcome.Missing, SaveFile.TryRead(path, out _, out _));
    }

    /// <summary>
    /// Fifo, LinkToDevice and LinkLoop are there to catch a reader that opens the path first and
    /// looks at its kind afterwards.
    /// </summary>
    public enum Planted { Folder, Fifo, LinkToDevice, LinkLoop, DanglingLink, RandomBytes }

    [Theory]
    [InlineData(Planted.Folder, SaveFile.ReadOutcome.Unreadable)]
    [InlineData(Planted.Fifo, SaveFile.ReadOutcome.Unreadable)]
    [InlineData(Planted.LinkToDevice, SaveFile.ReadOutcome.Unreadable)]
    [InlineData(Planted.LinkLoop, SaveFile.ReadOutcome.Unreadable)]
    [InlineData(Planted.DanglingLink, SaveFile.ReadOutcome.Missing)]
    [InlineData(Planted.RandomBytes, SaveFile.ReadOutcome.Damaged)]
    public async Task OnlyARegularFileIsOpened(Planted what, SaveFile.ReadOutcome expected)
    {
        switch (what)
        {
            case Planted.Folder: Directory.CreateDirectory(SavePath); break;
            case Planted.Fifo: MakeFifo(SavePath); break;
            case Planted.LinkToDevice: File.CreateSymbolicLink(SavePath, "/dev/zero"); break;
            // The link points at itself, so following it never reaches a file. That counts as
            // Unreadable, while a link to an absent target counts as Missing.
            case Planted.LinkLoop: File.CreateSymbolicLink(SavePath, SavePath); break;
            case Planted.DanglingLink: File.CreateSymbolicLink(SavePath, _dir + "/nowhere"); break;
            case Planted.RandomBytes: File.WriteAllBytes(SavePath, [1, 2, 3, 250]); break;
        }
        // A FIFO or device would block or never end if it were opened: the read must come back at once.
        var read = Task.Run(() => SaveFile.TryRead(SavePath, out _, out _));
        // The read runs on another thread with a limit of five seconds, so a read that blocks
        // fails the test with a timeout instead of hanging the whole run.
        var outcome = await read.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(expected, outcome);
    }

    [Fact]
    public void ADamagedFileAnotherCopyMovedAsideFirstCountsAsKept()
    {
        File.WriteAllBytes(SavePath, [1, 2]);
        Assert.True(SaveFile.TryKeepAsBad(SavePath, out _));
        // The second copy finds the file already gone: its saves must go on.
        Assert.True(SaveFile.TryKeepAsBad(SavePath, out string problem));
        Assert.Equal("", problem);
        // The second call must also leave the kept copy alone: it still holds the two damaged
        // bytes.
        Assert.Equal([1, 2], File.ReadAllBytes(SaveFile.BadPathFor(SavePath)));
    }
}
