/*
 * Checks when GpuCache uploads, replaces and frees its entries, using a subclass that counts these
 * calls instead of touching a GPU.
 */
using Desktop.Rendering;

namespace Desktop.Tests;

public class DesktopGpuCacheTests
{
    private sealed class Source
    {
        public int Version;
    }

    private sealed class CountingCache : GpuCache<Source, int>
    {
        public int Made, Freed;
        protected override int VersionOf(Source source) => source.Version;

        protected override int Upload(Source source, int previous, bool hadPrevious)
        {
            // On a replacement the old value is handed to Upload, which must free it; Unload
            // handles eviction and disposal.
            if (hadPrevious)
                Freed++;
            // The running count doubles as the GPU value, so Get shows which upload it returned.
            return ++Made;
        }

        protected override void Unload(int gpu) => Freed++;
    }

    [Fact]
    public void UploadsOnceAndAgainOnlyWhenTheVersionChanges()
    {
        var cache = new CountingCache();
        var a = new Source();
        Assert.Equal(1, cache.Get(a));
        Assert.Equal(1, cache.Get(a));
        a.Version++;
        Assert.Equal(2, cache.Get(a));
        Assert.Equal(2, cache.Get(a));
        Assert.Equal((2, 1), (cache.Made, cache.Freed));
    }

    [Fact]
    public void ObjectsNotDrawnForAWhileAreFreedAndDrawnOnesStay()
    {
        var cache = new CountingCache();
        var kept = new Source();
        var dropped = new Source();
        cache.Get(kept);
        cache.Get(dropped);
        // Only kept is asked for in each frame, so dropped goes unused for longer than the limit.
        for (int frame = 0; frame < GpuCache<Source, int>.EvictAfterFrames + 130; frame++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
        Assert.Equal(1, cache.Freed);
        // Asked for again, it comes back with a fresh upload.
        cache.Get(dropped);
        Assert.Equal(3, cache.Made);
        cache.Dispose();
        // One eviction plus the two entries still held at Dispose make three.
        Assert.Equal(3, cache.Freed);
    }
}
