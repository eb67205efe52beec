namespace Engine;

/// <summary>
/// The platform services the game calls. Hosts install the implementations at start; an engine
/// reset puts the desktop ones back.
/// </summary>
public static class PlatformServices
{
    /// <summary>The services of one engine context: the desktop ones until a host or test swaps them.</summary>
    private sealed class Services
    {
        public IHaptics Haptics = new DesktopHaptics();
        public IAlertDialog AlertDialog = new DesktopAlertDialog();
        public ISocialSdk SocialSdk = new LocalSocialSdk();
        public IAnalyticsSdk Analytics = new LocalAnalyticsSdk();
        public IAudio Audio = new SilentAudio();
        public IScreenCapture ScreenCapture = new NoScreenCapture();
    }

    private static Services S => EngineContext.Current.State<Services>();

    public static IHaptics Haptics
    {
        get => S.Haptics;
        set => S.Haptics = value;
    }

    public static IAlertDialog AlertDialog
    {
        get => S.AlertDialog;
        set => S.AlertDialog = value;
    }

    public static ISocialSdk SocialSdk
    {
        get => S.SocialSdk;
        set => S.SocialSdk = value;
    }

    public static IAnalyticsSdk Analytics
    {
        get => S.Analytics;
        set => S.Analytics = value;
    }

    public static IAudio Audio
    {
        get => S.Audio;
        set => S.Audio = value;
    }

    public static IScreenCapture ScreenCapture
    {
        get => S.ScreenCapture;
        set => S.ScreenCapture = value;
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
