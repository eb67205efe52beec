/*
 * Checks that a piece baked on a background thread reaches its taker, and that a second bake
 * happens only after a failed one. The first three tests put a counting Baker behind
 * BackgroundBakes, call StartAll and Take in different orders, and read the number of bakes. The
 * last does the same for the real scenery meshes and compares them with bakes made on the spot.
 * Awaited tasks carry time limits, so a deadlock there ends as a failed test.
 */
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Game.Tests.Scene;

/// <summary>Bakes made on background threads and handed to the game's thread: the finished one, one waited for, or one baked again.</summary>
public class BackgroundBakesTests
{
    /// <summary>A bake that numbers its calls, can fail its first one and can be held inside.</summary>
    private sealed class Baker
    {
        /// <summary>
        /// Starts open, so bakes run straight through unless a test resets it before starting them.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);
        public readonly ManualResetEventSlim Entered = new(false);
        public bool FailFirst;
        private int _calls;

        public string Bake(int i)
        {
            // Bakes may run on several threads at once; the atomic increment gives each call its
            // own number, from 1, and the local keeps it for the text below.
            int call = Interlocked.Increment(ref _calls);
            // Must be set before the wait on Open, or a held bake could not tell the test that it
            // is running.
            Entered.Set();
            Assert.True(Open.Wait(TimeSpan.FromSeconds(10)), "the test never let the bake go on");
            if (FailFirst && call == 1) throw new InvalidOperationException("no room");
            return $"piece {i}, call {call}";
        }

        public int Calls => Volatile.Read(ref _calls);
    }

    private static BackgroundBakes<string> Bakes(Baker baker) => new(1, baker.Bake, i => $"Piece {i}");

    public static TheoryData<string, int, string, bool> Endings => new()
    {
        // how the background went, bakes run before the take, the result taken, whether the taker logs
        { "finished", 1, "piece 0, call 1", false },
        { "failed", 1, "piece 0, call 2", true },
        { "never started", 0, "piece 0, call 1", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task TheTakerGetsTheBackgroundsResultOrBakesItselfAndLogsAFailureOnce(string ending, int callsBefore, string expected, bool logs)
    {
        using var host = new TestHost();
        var baker = new Baker { FailFirst = ending == "failed" };
        var bakes = Bakes(baker);
        // The await also passes in the failed case, so StartAll's task does not rethrow what a
        // bake threw; the error surfaces as the taker's warning.
        if (ending != "never started") await bakes.StartAll().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(callsBefore, baker.Calls);
        // A failed bake does not count as done. Take then bakes on the caller's thread, which is
        // why that case expects call 2.
        Assert.Equal(ending == "finished", bakes.IsDone(0));

        string first = bakes.Take(0);
        Assert.Equal(expected, first);
        // Each bake builds a new string, so the same reference shows that the second take reused
        // the first result.
        Assert.Same(first, bakes.Take(0));
        Assert.True(bakes.IsDone(0));
        Assert.Equal(ending == "failed" ? 2 : 1, baker.Calls);
        // Read after both takes, so the single warning also shows that the second take logged
        // nothing.
        var warnings = host.LogSink.Messages.Where(m => m.Severity == LogLevel.Warning).Select(m => m.Text).ToList();
        if (logs)
        {
            var line = Assert.Single(warnings);
            // The ordinal match is case-sensitive: it finds the name from the naming function, not
            // the baked text, which has a small p.
            Assert.Contains("Piece 0", line, StringComparison.Ordinal);
            Assert.Contains("no room", line, StringComparison.Ordinal);
        }
        else Assert.Empty(warnings);
    }

    [Fact]
    public async Task ATakerWaitsForABakeStillRunningInsteadOfBakingAgain()
    {
        var baker = new Baker();
        baker.Open.Reset();
        var bakes = Bakes(baker);
        var all = bakes.StartAll();
        Assert.True(baker.Entered.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(bakes.IsDone(0));

        // Take blocks while the bake is held, so it runs on another thread and leaves this one
        // free to open the gate.
        var taken = Task.Run(() => bakes.Take(0));
        await Task.Delay(100);
        Assert.False(taken.IsCompleted, "the taker did not wait for the running bake");
        baker.Open.Set();
        string result = await taken.WaitAsync(TimeSpan.FromSeconds(10));
        await all.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, baker.Calls);
        Assert.Same(result, bakes.Take(0));
        // Started again after the take, nothing is baked twice.
        Assert.Same(all, bakes.StartAll());
        Assert.Equal(1, baker.Calls);
    }

    [Fact]
    public async Task StartingAfterATakeLeavesTheTakenPieceAlone()
    {
        var baker = new Baker();
        var bakes = new BackgroundBakes<string>(3, baker.Bake, i => $"Piece {i}");
        string taken = bakes.Take(1);
        await bakes.StartAll().WaitAsync(TimeSpan.FromSeconds(10));
        // One bake by the take plus pieces 0 and 2 in the background make 3; baking piece 1 again
        // would make 4.
        Assert.Equal(3, baker.Calls);
        Assert.Same(taken, bakes.Take(1));
        Assert.All(new[] { 0, 2 }, i => Assert.True(bakes.IsDone(i)));
    }

    [Fact]
    public async Task EveryScenePieceBakedInTheBackgroundIsTheSameAsABakeOnTheGameThread()
    {
        await SceneryContent.BakePiecesInBackground().WaitAsync(TimeSpan.FromMinutes(1));
        for (int piece = 0; piece < SceneryPieces.Count; piece++)
        {
            Assert.True(SceneryPieces.IsBaked(piece));
            var shared = SceneryPieces.Baked(piece);
            Assert.Same(shared, SceneryPieces.Baked(piece));
            var fresh = SceneryPieces.BakeNow(piece);
            // Equal counts are checked first, so the index below is valid in both lists; the
            // submesh count does the same for the inner loop.
            Assert.Equal(fresh.Count, shared.Count);
            for (int m = 0; m < fresh.Count; m++)
            {
                Assert.Equal(fresh[m].Name, shared[m].Name);
                Assert.Equal(fresh[m].Vertices, shared[m].Vertices);
                Assert.Equal(fresh[m].Normals, shared[m].Normals);
                Assert.Equal(fresh[m].Colors, shared[m].Colors);
                Assert.Equal(fresh[m].SubMeshCount, shared[m].SubMeshCount);
                for (int s = 0; s < fresh[m].SubMeshCount; s++) Assert.Equal(fresh[m].GetIndices(s), shared[m].GetIndices(s));
            }
        }
    }
}
