/*
 * Checks that threads calling SharedOnce.Get on one empty slot at the same moment all receive the
 * same object, even if several of them build one.
 */
using Game.Scenes;

namespace Game.Tests.Scenery;

public class SharedOnceTests
{
    sealed class Built(int n)
    {
        public readonly int N = n;
    }

    [Fact]
    public void RunsAskingAtOnceAllGetTheOneStoredWholeObject()
    {
        Built? slot = null;
        int builds = 0;
        const int Askers = 8;
        using var together = new Barrier(Askers);
        var got = new Built[Askers];
        var threads = Enumerable.Range(0, Askers).Select(i => new Thread(() =>
        {
            // Holds the threads until all eight have arrived; otherwise an early one could fill
            // the slot before the rest ask.
            together.SignalAndWait();
            got[i] = SharedOnce.Get(ref slot, () =>
            {
                // slow enough that several build before the first is stored
                Thread.Sleep(20);
                return new Built(Interlocked.Increment(ref builds));
            });
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.NotNull(slot);
        Assert.All(got, g => Assert.Same(slot, g));
        // Any of the builds may win: with eight, the stored number can be 1 to 8.
        Assert.InRange(slot!.N, 1, builds);
        // once stored, nobody builds again
        int before = builds;
        Assert.Same(slot, SharedOnce.Get(ref slot, () => new Built(-1)));
        Assert.Equal(before, builds);
    }
}
