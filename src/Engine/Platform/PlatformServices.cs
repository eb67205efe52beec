namespace Engine;

/// <summary>
/// The platform services the game calls. Hosts install the implementations at start; an engine
/// reset puts the desktop ones back.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => EngineLoop.AddResetHook(UseDesktop);

    public static IHaptics Haptics { get; set; } = new DesktopHaptics();
    public static IAlertDialog AlertDialog { get; set; } = new DesktopAlertDialog();
    public static ISocialSdk SocialSdk { get; set; } = new LocalSocialSdk();
    public static IAnalyticsSdk Analytics { get; set; } = new LocalAnalyticsSdk();
    public static IAudio Audio { get; set; } = new SilentAudio();
    public static IScreenCapture ScreenCapture { get; set; } = new NoScreenCapture();

    public static void UseDesktop()
    {
        Haptics = new DesktopHaptics();
        AlertDialog = new DesktopAlertDialog();
        SocialSdk = new LocalSocialSdk();
        Analytics = new LocalAnalyticsSdk();
        Audio = new SilentAudio();
        ScreenCapture = new NoScreenCapture();
    }

    /// <summary>Installs recording services (and a recording URL opener) that share one journal.</summary>
    public static RecordingPlatform UseRecording()
    {
        var r = new RecordingPlatform();
        Haptics = r.Haptics;
        AlertDialog = r.Dialog;
        SocialSdk = r.Social;
        Analytics = r.Analytics;
        Audio = r.Audio;
        App.UrlOpener = r.Urls;
        return r;
    }
}

public sealed class RecordingPlatform
{
    public PlatformJournal Journal { get; } = new();
    public RecordingHaptics Haptics { get; }
    public RecordingAlertDialog Dialog { get; }
    public RecordingSocialSdk Social { get; }
    public RecordingAnalyticsSdk Analytics { get; }
    public LoggingUrlOpener Urls { get; } = new();
    public RecordingAudio Audio { get; }

    public RecordingPlatform()
    {
        Haptics = new RecordingHaptics(Journal);
        Dialog = new RecordingAlertDialog(Journal);
        Social = new RecordingSocialSdk(Journal);
        Analytics = new RecordingAnalyticsSdk(Journal);
        Audio = new RecordingAudio(Journal);
    }
}
