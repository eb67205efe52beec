using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Opens http, https and file addresses in the platform's browser. The address goes to the opener
/// as one argument of an argument list, never through a shell command line; anything else is refused.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly OSPlatform _os;

    public DesktopUrlOpener() : this(Process.Start, CurrentOs()) { }

    /// <summary>For tests: the process starter and the operating system to act for.</summary>
    public DesktopUrlOpener(Func<ProcessStartInfo, Process?> start, OSPlatform os)
    {
        this._start = start;
        this._os = os;
    }

    public static bool TryParseAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeFile) return false;
        // A bare local path parses as a file address on Unix; only a written-out address counts.
        if (!url.TrimStart().StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme != Uri.UriSchemeFile && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public void Open(string url)
    {
        if (!TryParseAllowed(url, out var uri))
        {
            Log.Warning($"Not opening '{Clip(url)}': only http, https and file addresses are opened");
            return;
        }
        var info = StartInfoFor(uri);
        try
        {
            using var process = _start(info);
            Log.Info($"Opened {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    /// <summary>The process to start for an allowed address on this opener's operating system.</summary>
    public ProcessStartInfo StartInfoFor(Uri uri)
    {
        if (_os == OSPlatform.Windows)
            // The shell's default handler for the address itself; no command line is parsed.
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(_os == OSPlatform.OSX ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static OSPlatform CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;

    private static string Clip(string? s)
    {
        s = (s ?? "").ReplaceLineEndings(" ");
        return s.Length <= 80 ? s : s[..80] + "...";
    }
}
