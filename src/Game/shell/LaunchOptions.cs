using Engine;

namespace Corekit;

/// <summary>
/// Values the host takes from its command line as the engine boots. The game reads them (for instance
/// the design version) before its configuration is first read. They belong to the engine context the host
/// boots (a test's own context starts with the defaults) and outlive its restarts.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Design version asked for on the command line (cobalt, fennel, juniper, saffron), or null.</summary>
    public static string? Design { get => Launch.Design; set => Launch.Design = value; }

    /// <summary>Design preset fields asked for on the command line, each NAME=VALUE (--design-set).</summary>
    public static IReadOnlyList<string> DesignSets { get => Launch.DesignSets; set => Launch.DesignSets = value; }

    /// <summary>True when the host runs without a window.</summary>
    public static bool Headless { get => Launch.Headless; set => Launch.Headless = value; }

    /// <summary>Developer tools on for this run (shortcuts, the cut test, numbered screenshots).</summary>
    public static bool Developer { get => Launch.Developer; set => Launch.Developer = value; }

    /// <summary>With the developer tools: hide every image and text of the interface.</summary>
    public static bool HideInterface { get => Launch.HideInterface; set => Launch.HideInterface = value; }

    public const int DefaultRoads = 4;
    public const int MaxRoads = 64;

    /// <summary>How many roads a race lays side by side (a benchmark setting; the game has four).</summary>
    public static int Roads { get => Launch.Roads; set => Launch.Roads = value; }

    private sealed class Options : IHostState
    {
        public string? Design;
        public IReadOnlyList<string> DesignSets = [];
        public bool Headless;
        public bool Developer;
        public bool HideInterface;
        public int Roads = DefaultRoads;
    }

    private static Options Launch => EngineContext.Current.State<Options>();
}
