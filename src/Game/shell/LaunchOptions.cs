namespace Corekit;

/// <summary>
/// Values the host takes from its command line before the engine boots. The game reads them
/// (for instance the design version) before its configuration is first read.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Design version asked for on the command line (cobalt, fennel, juniper, saffron), or null.</summary>
    public static string? Design { get; set; }

    /// <summary>Design preset fields asked for on the command line, each NAME=VALUE (--design-set).</summary>
    public static IReadOnlyList<string> DesignSets { get; set; } = [];

    /// <summary>True when the host runs without a window.</summary>
    public static bool Headless { get; set; }

    /// <summary>Developer tools on for this run (shortcuts, the cut test, numbered screenshots).</summary>
    public static bool Developer { get; set; }

    /// <summary>With the developer tools: hide every image and text of the interface.</summary>
    public static bool HideInterface { get; set; }

    public const int DefaultRoads = 4;
    public const int MaxRoads = 64;

    /// <summary>How many roads a race lays side by side (a benchmark setting; the game has four).</summary>
    public static int Roads { get; set; } = DefaultRoads;

    /// <summary>Forget everything a previous launch set (tests).</summary>
    public static void Reset()
    {
        Design = null;
        DesignSets = [];
        Headless = false;
        Developer = false;
        HideInterface = false;
        Roads = DefaultRoads;
    }
}
