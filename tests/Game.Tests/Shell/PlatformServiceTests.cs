/*
 * Checks the desktop side of the platform services: opening addresses, haptics, the local social
 * SDK and the drawn alert dialog. The opener receives its process starter as a delegate, so tests
 * record or fail the start without launching a browser. The SDK and dialog tests need a TestHost,
 * which advances frames, delivers taps and collects log messages.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Testing;

namespace Game.Tests.Shell;

public class PlatformServiceTests
{
    /// <summary>
    /// The path row matters because .NET on Unix parses a rooted path as an absolute file address,
    /// so looking at the parsed scheme alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c d", true)]
    [InlineData("file:///opt/mergetide/privacy/privacy.html", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("privacy.html; rm -rf ~", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void OnlyWebAndFileAddressesAreOpened(string url, bool opened)
    {
        using var host = new TestHost();
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(info => { started.Add(info); return null; }, OSPlatform.Linux);
        opener.Open(url);
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened)
        {
            // A refused address must leave exactly one warning, so the player's press does not
            // vanish without a trace.
            Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning);
            return;
        }
        var info = started[0];
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // The address travels as a single argument without a shell, so its characters cannot split
        // it into further arguments. It is also escaped: the space in "b=c d" arrives as %20.
        Assert.Equal([new Uri(url).AbsoluteUri], info.ArgumentList);
    }

    [Fact]
    public void OpenerPerOperatingSystem()
    {
        var uri = new Uri("https://example.org/x");
        var mac = new DesktopUrlOpener(_ => null, OSPlatform.OSX).StartInfoFor(uri);
        Assert.Equal(("open", false, 1), (mac.FileName, mac.UseShellExecute, mac.ArgumentList.Count));
        var win = new DesktopUrlOpener(_ => null, OSPlatform.Windows).StartInfoFor(uri);
        // On Windows the address itself is the file name, and shell execution is needed for the
        // system to find the program that handles it.
        Assert.Equal((uri.AbsoluteUri, true), (win.FileName, win.UseShellExecute));
    }

    [Fact]
    public void FailingBrowserStartIsLoggedNotThrown()
    {
        using var host = new TestHost();
        var opener = new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"), OSPlatform.Linux);
        opener.Open("https://example.org/");
        Assert.Single(host.LogSink.Messages, m => m.Severity == LogLevel.Warning && m.Text.StartsWith("Could not open"));
    }

    [Fact]
    public void DesktopHasNoHapticDevice() => Assert.False(new DesktopHaptics().HasDevice);

    [Fact]
    public void LocalSocialSdkAnswersInALaterFrameOnTheMainThread()
    {
        using var host = new TestHost();
        var sdk = new LocalSocialSdk();
        int thread = Environment.CurrentManagedThreadId, ranOn = -1, frame = -1;
        // The callback notes its thread and frame. Init must return before it runs, and it must
        // then run in frame 1 on the calling thread, where game objects may be touched.
        sdk.Init(() => { ranOn = Environment.CurrentManagedThreadId; frame = Time.FrameCount; });
        Assert.False(sdk.IsInitialized);
        host.Frames(3);
        Assert.True(sdk.IsInitialized);
        Assert.Equal((thread, 1), (ranOn, frame));
        Assert.Contains(host.LogSink.Lines, l => l.StartsWith("Social SDK: initialise"));
    }

    [Fact]
    public void DrawnDialogStacksAndRunsOneActionPerPress()
    {
        using var host = new TestHost();
        host.Frame();
        var dialog = new DesktopAlertDialog();
        int first = 0, second = 0;
        dialog.Show(new AlertRequest("One", "m", new AlertButton("OK", () => first++), null));
        // The neutral action adds 100 rather than 1, so pressing the wrong button would show up in
        // the count.
        dialog.Show(new AlertRequest("Two", "m", new AlertButton("OK", () => second++), new AlertButton("Other", () => second += 100)));
        host.Frame();
        Assert.NotNull(dialog.ButtonCenter(positiveButton: false));
        host.Tap(dialog.ButtonCenter(positiveButton: true)!.Value);
        // The alert shown last is on top and takes the tap; the first one stays open with its
        // action not run.
        Assert.Equal((0, 1, 1), (first, second, dialog.OpenCount));
        Assert.Null(dialog.ButtonCenter(positiveButton: false)); // the first alert has no neutral button
        host.Tap(dialog.ButtonCenter(positiveButton: true)!.Value);
        // With both alerts closed, a further tap must run no action, so the counts stay at one
        // each.
        host.Tap(new System.Numerics.Vector2(360f, 640f));
        Assert.Equal((1, 1, 0), (first, second, dialog.OpenCount));
    }
}
