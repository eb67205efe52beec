using System.Reflection;

namespace Engine;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>Opens web addresses; the desktop one starts the browser, tests record the calls.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Logs what it was asked to open and opens nothing.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url)
    {
        Opened.Add(url);
        Log.Info($"Open URL: {url}");
    }
}

/// <summary>Application services: platform, data folder, version, frame rate, URL opening.</summary>
public static class App
{
    /// <summary>The application settings of one engine context.</summary>
    private sealed class Settings
    {
        // set by a host; else the default folder, worked out on first read and again after a new product name
        public string? DataPath;
        public string? DefaultPath;
        public RuntimePlatform Platform = RuntimePlatform.Desktop;
        // the app names itself (window title, data folder); the engine knows no name of its own
        public string ProductName = "";
        public string Version = DefaultVersion();
        public int TargetFrameRate = 60;
        public int VSyncCount;
        public IUrlOpener UrlOpener = new LoggingUrlOpener();
        public bool QuitRequested;
        // read once: every scene load asks, and the machine's memory does not change under a run
        public int SystemMemoryMB = -1;
    }

    private static Settings S => EngineContext.Current.State<Settings>();

    public static RuntimePlatform Platform
    {
        get => S.Platform;
        set => S.Platform = value;
    }

    /// <summary>The app's name: window title and the name of its data folder. Empty until the app sets it.</summary>
    public static string ProductName
    {
        get => S.ProductName;
        set
        {
            var s = S;
            s.ProductName = value ?? "";
            s.DefaultPath = null;
        }
    }

    public static string Version
    {
        get => S.Version;
        set => S.Version = value;
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as the platform likes.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => S.VSyncCount;
        set => S.VSyncCount = value;
    }

    public static int SystemMemoryMB
    {
        get
        {
            var s = S;
            if (s.SystemMemoryMB < 0) s.SystemMemoryMB = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
            return s.SystemMemoryMB;
        }
    }

    public static IUrlOpener UrlOpener
    {
        get => S.UrlOpener;
        set => S.UrlOpener = value;
    }

    public static bool QuitRequested => S.QuitRequested;

    /// <summary>
    /// Where the app keeps its files: XDG data home + "/" + <see cref="ProductName"/> unless a host set another
    /// folder. No trailing separator. Empty when no folder is known (see <see cref="HasPersistentDataPath"/>).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var s = S;
            return s.DataPath ?? (s.DefaultPath ??= DefaultDataPath(Environment.GetEnvironmentVariable, s.ProductName) ?? "");
        }
        set => S.DataPath = string.IsNullOrWhiteSpace(value) ? null : TrimSeparators(Path.GetFullPath(value));
    }

    /// <summary>False when neither a host nor the environment names a data folder: the app then keeps nothing.</summary>
    public static bool HasPersistentDataPath => PersistentDataPath.Length > 0;

    public static void OpenUrl(string url)
    {
        try
        {
            UrlOpener.Open(url);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }

    public static void Quit() => S.QuitRequested = true;

    /// <summary>
    /// The XDG rule: XDG_DATA_HOME if it is an absolute path, else HOME/.local/share; null with neither,
    /// rather than a shared folder such as the temporary directory that every user can reach. Null too for
    /// an app without a name: its files would land loose in the shared data folder.
    /// </summary>
    internal static string? DefaultDataPath(Func<string, string?> environment, string productName)
    {
        if (string.IsNullOrWhiteSpace(productName)) return null;
        string? xdg = environment("XDG_DATA_HOME");
        string? home = environment("HOME");
        string baseDir;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) baseDir = xdg;
        else if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) baseDir = Path.Combine(home, ".local", "share");
        else return null;
        return TrimSeparators(Path.Combine(baseDir, productName));
    }

    private static string TrimSeparators(string path)
    {
        var trimmed = path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return trimmed.Length == 0 ? path : trimmed;
    }

    private static string DefaultVersion()
    {
        var info = typeof(App).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return "1.0.0";
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? info[..plus] : info;
    }
}
