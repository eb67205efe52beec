namespace Corekit;

/// <summary>
/// Values the host takes from its command line before the engine boots. The game reads them
/// (for instance the design version) before its configuration is first read.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Design version asked for on the command line (cobalt, fennel, juniper, saffron), or null.</summary>
    public static string? Design { get; set; }

    /// <summary>True when the host runs without a window.</summary>
    public static bool Headless { get; set; }

    /// <summary>Forget everything a previous launch set (tests).</summary>
    public static void Reset()
    {
        Design = null;
        Headless = false;
    }
}
