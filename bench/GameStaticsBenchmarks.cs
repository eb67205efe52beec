using Corekit;
using Engine.Testing;
using Race;

namespace Bench;

/// <summary>
/// The cost of the game's statics living in the engine context: 1,000 reads each of `CK.isGame`,
/// `RoadScript.list` and a configuration value, first in the program's context (run this benchmark alone for
/// that figure: any test host before it sends every read through the test's async-local slot), then in a
/// test host's.
/// </summary>
public sealed class GameStaticsBenchmarks : IBenchmark
{
    public string Name => "game-statics";

    private int _sink;

    private void Reads()
    {
        int n = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (CK.isGame) n++;
            n += RoadScript.list.Count;
            if (Config.DesignSettings.textShadow) n++;
        }
        _sink += n;
    }

    public void Run(BenchReport report)
    {
        report.Measure("3 x 1000 reads, program context", 2000, Reads);
        using var host = new TestHost();
        report.Measure("3 x 1000 reads, test host context", 2000, Reads);
    }
}
