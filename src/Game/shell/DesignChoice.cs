using Engine;

namespace Corekit;

/// <summary>The design version chosen on the command line (--design NAME) for this run.</summary>
public static class DesignChoice
{
    /// <summary>The version named <paramref name="name"/> (cobalt, fennel, juniper, saffron; any case), or null.</summary>
    public static Version? Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        foreach (var v in Enum.GetValues<Version>())
            if (string.Equals(v.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>The launch option's version, or <paramref name="buildDefault"/> when none or an unknown name was given.</summary>
    public static Version FromLaunchOptions(Version buildDefault)
    {
        string? name = LaunchDesignName();
        if (string.IsNullOrWhiteSpace(name)) return buildDefault;
        if (Parse(name) is { } v) return v;
        Log.Warning($"Unknown design '{name}' (cobalt, fennel, juniper or saffron); using {buildDefault}");
        return buildDefault;
    }

    // The desktop program sets it before any configuration is read.
    static string? LaunchDesignName() => LaunchOptions.Design;
}
