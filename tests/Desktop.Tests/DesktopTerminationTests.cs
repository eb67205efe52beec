using System.Diagnostics;
using Desktop.Cli;

namespace Desktop.Tests;

/// <summary>A run stopped by the system (kill, timeout, shutdown) still closes its recording properly.</summary>
public sealed class DesktopTerminationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mergetide-term-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(0)]     // while the run starts: the recording is open, the code still compiles
    [InlineData(1500)]  // while frames run
    public void SigtermEndsAHeadlessRecordingWithItsEndLine(int afterMs)
    {
        string file = Path.Combine(_dir, "run.replay");
        string game = typeof(LaunchArgs).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { game, "--headless", "--frames", "2000000000", "--seed", "1", "--record", file, "--data-dir", Path.Combine(_dir, "data") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var run = Process.Start(start)!;
        _ = run.StandardOutput.ReadToEndAsync();
        _ = run.StandardError.ReadToEndAsync();
        // Let it get going: the recording is open and frames are running.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(file) && DateTime.UtcNow < until) Thread.Sleep(50);
        Thread.Sleep(afterMs);
        Assert.False(run.HasExited, "the run stopped by itself");

        // The shell's own kill: a bare machine may have no kill program.
        using (var kill = Process.Start("sh", ["-c", "kill -TERM " + run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        bool ended = run.WaitForExit(30_000);
        if (!ended) run.Kill();
        Assert.True(ended, "SIGTERM did not end the run");
        Assert.StartsWith("end ", File.ReadLines(file).LastOrDefault() ?? "(empty file)", StringComparison.Ordinal);
    }
}
