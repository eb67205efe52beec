using Corekit;
using Microsoft.Win32.SafeHandles;

namespace Game.Tests.Shell;

/// <summary>Saves written off the game thread: same safe write, newest last on disk, nothing left pending after a flush.</summary>
public sealed class SaveWriterTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mergetide-writer-").FullName;
    string SavePath => _dir + "/data.dat";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string[] Temps() => Directory.GetFiles(_dir, "*" + SaveFile.TempSuffix);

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

    // Runs call on a thread of its own while the writer is held in its sync: it must not return before the sync does.
    static void ReturnsOnlyAfterTheSync(GatedSync sync, Action call, Action whileHeld)
    {
        using var done = new ManualResetEventSlim(false);
        new Thread(() => { call(); done.Set(); }) { IsBackground = true }.Start();
        Assert.False(done.Wait(TimeSpan.FromMilliseconds(100)), "returned while the save was still in its sync");
        whileHeld();
        sync.Open.Set();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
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
        ReturnsOnlyAfterTheSync(sync, writer.Flush, () => Assert.False(File.Exists(SavePath)));
        Assert.Equal(Bytes(4), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void SavesOfDifferentFilesAreAllWritten()
    {
        var sync = new GatedSync();
        using var writer = new SaveWriter(sync.Sync);
        string other = _dir + "/other.dat";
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
        using var writer = new SaveWriter(sync.Sync);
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

    [Fact]
    public void DisposeFinishesTheSaveInHandAndRefusesLaterOnes()
    {
        var (writer, sync) = HeldInSync(Bytes(9));
        ReturnsOnlyAfterTheSync(sync, writer.Dispose, () => { });
        Assert.Equal(Bytes(9), File.ReadAllBytes(SavePath));
        Assert.Throws<ObjectDisposedException>(() => writer.Write(SavePath, Bytes(10)));
        writer.Flush();
    }
}
