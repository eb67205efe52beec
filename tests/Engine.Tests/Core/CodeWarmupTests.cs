/*
 * Checks the helpers that shorten startup: compiling an assembly's methods ahead of use, finding
 * the closed generic methods that a method body leads to, and starting a startup profile in a data
 * folder. The warmup tests read the runtime's own count of compiled methods. The scan test reads a
 * small body through reflection, and the profile tests use real temporary files and folders.
 */
namespace Engine.Tests.Core;

public class CodeWarmupTests
{
    [Fact]
    public async Task WarmupCompilesAnAssemblysMethodsAndFinishes()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        // The time limit turns a warmup that hangs into a failed test. The counts are for the
        // whole process, since the work need not happen on this thread.
        await CodeWarmup.Start(typeof(CodeWarmupTests).Assembly).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) > before);
    }

    private interface IPoked
    {
        int Poke(int by);
    }

    private sealed class Poked : IPoked
    {
        /// <summary>
        /// Can be called only through the interface, so a warmup that looked at public methods
        /// alone would miss it. Poke(7) gives 7 * 6 + 1 = 43.
        /// </summary>
        int IPoked.Poke(int by) => by * 6 + 1;
    }

    [Fact]
    public async Task AnExplicitInterfaceImplementationIsCompiledTooAndNotAtItsFirstCall()
    {
        await CodeWarmup.Start(typeof(CodeWarmupTests).Assembly).WaitAsync(TimeSpan.FromMinutes(2));
        IPoked poked = new Poked();
        // Counts this thread only, so compiling elsewhere cannot disturb it. The object is made
        // beforehand to keep its constructor out of the measurement; an equal count afterwards
        // means the call compiled nothing here.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int got = poked.Poke(7);
        Assert.Equal(before, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
        Assert.Equal(43, got);
    }
}

public class GenericUsesTests
{
    /// <summary>
    /// A value type on purpose: the runtime makes separate code for generics over each struct,
    /// while reference types share theirs.
    /// </summary>
    private readonly record struct Sample(int A);

    private static class Outer<T>
    {
        public static T[] Make(int n) => Inner<T>.Array(n);
    }

    private static class Inner<T>
    {
        public static T[] Array(int n) => new T[n];
    }

    /// <summary>
    /// The test scans this body rather than calling it. It holds generic calls on a framework type
    /// and on Outer, and one plain call, Math.Max, that must not be reported.
    /// </summary>
    private static int Body()
    {
        var list = new List<Sample> { default };
        var made = Outer<Sample>.Make(3);
        return list.Count + made.Length + Math.Max(1, 2);
    }

    [Fact]
    public void ScanFindsTheClosedGenericCallsOfABodyAndWhatTheyCallInTurn()
    {
        var uses = new GenericUses();
        uses.Scan(typeof(GenericUsesTests).GetMethod(nameof(Body), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!, 0);
        // Writes each method as "List`1<Sample>.Add". Taking the first type argument would throw
        // if a method on a non-generic type were found.
        var found = uses.Found.Select(m => $"{m.DeclaringType!.Name}<{m.DeclaringType.GetGenericArguments()[0].Name}>.{m.Name}").ToList();
        Assert.Contains("List`1<Sample>..ctor", found);
        Assert.Contains("List`1<Sample>.Add", found);
        Assert.Contains("Outer`1<Sample>.Make", found);
        // one call deeper: what the closed method calls with its own type argument
        Assert.Contains("Inner`1<Sample>.Array", found);
        // plain methods are warmed with their types already
        Assert.DoesNotContain(found, m => m.Contains("Max", StringComparison.Ordinal));
        var make = uses.Found.Single(m => m.Name == "Make");
        Assert.Equal([typeof(Sample).TypeHandle], GenericUses.Instantiation(make));
    }
}

public class StartupProfileTests
{
    [Fact]
    public void AFolderThatCannotBeMadeGivesNoProfileAndOneWarning()
    {
        using var host = new Engine.Testing.TestHost();
        // GetTempFileName also creates the file, and no folder can be made beneath a file.
        string file = Path.GetTempFileName();
        try
        {
            // a plain file stands where the folder should be
            Assert.False(StartupProfile.Start(Path.Combine(file, "data")));
            var line = Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning).Text;
            Assert.Contains(file, line, StringComparison.Ordinal);
            Assert.False(StartupProfile.Start(" "));
            // The blank name is refused without a message, so the one warning from before is still
            // alone.
            Assert.Single(host.LogSink.Messages);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AFolderNotThereYetIsMadeForTheProfile()
    {
        var root = Directory.CreateTempSubdirectory("mergetide-profile-").FullName;
        try
        {
            string folder = Path.Combine(root, "first start");
            Assert.True(StartupProfile.Start(folder));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
