using Corekit;
using Microsoft.Win32.SafeHandles;

namespace Game.Tests.Shell;

/// <summary>Saves written off the game thread: same safe write, newest last on disk, nothing left pending after a flush.</summary>
[Collection(TestGroups.NoGameState)]
public sealed class SaveWriterTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mergetide-writer-").FullName;
    string SavePath => dir + "/data.dat";

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string[] Temps() => Directory.GetFiles(dir, "*" + SaveFile.TempSuffix);

    static byte[] Bytes(int n) => Enumerable.Repeat((byte)n, n).ToArray();

    /// <summary>A sync that records the length of each file it forces to disk and can hold the writer inside it.</summary>
    sealed class GatedSync
    {
        public readonly ManualResetEventSlim Entered = new(false);
        public readonly ManualResetEventSlim Open = new(true);
        public readonly List<long> Synced = new();
        public string? Fails;

        public string? Sync(SafeFileHandle handle)
        {
            lock (Synced) Synced.Add(RandomAccess.GetLength(handle));
            Entered.Set();
            Assert.True(Open.Wait(TimeSpan.FromSeconds(10)), "the test never let the writer go on");
            return Fails;
        }
    }

    // A writer whose first save is inside its sync, held there until the test opens the gate.
    (SaveWriter, GatedSync) HeldInSync(byte[] first)
    {
        var sync = new GatedSync();
        sync.Open.Reset();
        var writer = new SaveWriter(sync.Sync);
        writer.Write(SavePath, first);
        Assert.True(sync.Entered.Wait(TimeSpan.FromSeconds(10)));
        return (writer, sync);
    }

    [Fact]
    public void ASaveWaitingBehindTheDiskIsReplacedByTheNewerOneAndNeverLandsAfterIt()
    {
        var (writer, sync) = HeldInSync(Bytes(1));
        // The first save is inside its sync; these two wait, and the second takes the first's place.
        writer.Write(SavePath, Bytes(2));
        writer.Write(SavePath, Bytes(3));
        sync.Open.Set();
        writer.Flush();

        Assert.Equal(Bytes(3), File.ReadAllBytes(SavePath));
        Assert.Equal([1L, 3L], sync.Synced);
        var outcomes = new List<SaveWriter.Outcome>();
        writer.TakeOutcomes(outcomes);
        Assert.Equal(2, outcomes.Count);
        Assert.All(outcomes, o => Assert.True(o.Saved, o.Problem));
        Assert.Empty(Temps());
    }

    [Fact]
    public void FlushReturnsOnlyOnceTheSaveIsOnDisk()
    {
        var (writer, sync) = HeldInSync(Bytes(4));
        using var flushed = new ManualResetEventSlim(false);
        new Thread(() => { writer.Flush(); flushed.Set(); }) { IsBackground = true }.Start();
        Assert.False(flushed.Wait(TimeSpan.FromMilliseconds(100)), "flush returned while the save was still in its sync");
        Assert.False(File.Exists(SavePath));
        sync.Open.Set();
        Assert.True(flushed.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(Bytes(4), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void SavesOfDifferentFilesAreAllWritten()
    {
        var sync = new GatedSync();
        var writer = new SaveWriter(sync.Sync);
        string other = dir + "/other.dat";
        writer.Write(SavePath, Bytes(5));
        writer.Write(other, Bytes(6));
        writer.Flush();
        Assert.Equal(Bytes(5), File.ReadAllBytes(SavePath));
        Assert.Equal(Bytes(6), File.ReadAllBytes(other));
    }

    [Fact]
    public void AFailedSyncIsToldAndTheOldFileStays()
    {
        File.WriteAllBytes(SavePath, Bytes(7));
        var sync = new GatedSync { Fails = "fsync failed: no space left" };
        var writer = new SaveWriter(sync.Sync);
        writer.Write(SavePath, Bytes(8));
        writer.Flush();

        Assert.Equal(Bytes(7), File.ReadAllBytes(SavePath));
        Assert.Empty(Temps());
        var outcomes = new List<SaveWriter.Outcome>();
        writer.TakeOutcomes(outcomes);
        var only = Assert.Single(outcomes);
        Assert.False(only.Saved);
        Assert.Contains("no space left", only.Problem);
        // Taken once: the next call hands back nothing new.
        outcomes.Clear();
        writer.TakeOutcomes(outcomes);
        Assert.Empty(outcomes);
    }
}
