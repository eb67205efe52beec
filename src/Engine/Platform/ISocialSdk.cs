namespace Engine;

/// <summary>The social-network SDK, as far as the game uses it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread in a later frame.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
}

/// <summary>Local stand-in: logs each call, sends nothing, and finishes initialising one frame later.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        Log.Info("Social SDK: initialise (local, nothing is sent)");
        MainThread.Post(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp() => Log.Info("Social SDK: app activated (local, nothing is sent)");
}

/// <summary>For tests: records the calls; whether initialisation succeeds is set by the test.</summary>
public sealed class RecordingSocialSdk(PlatformJournal? journal = null) : ISocialSdk
{
    public bool IsInitialized { get; set; }
    public bool InitSucceeds { get; set; } = true;
    public int ActivateCount { get; private set; }

    public void Init(Action onInitComplete)
    {
        journal?.Add("social init");
        MainThread.Post(() =>
        {
            if (InitSucceeds) IsInitialized = true;
            journal?.Add("social init complete");
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        ActivateCount++;
        journal?.Add("social activate");
    }
}
