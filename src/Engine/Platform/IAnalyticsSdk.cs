namespace Engine;

/// <summary>The analytics SDK, as far as the game uses it.</summary>
public interface IAnalyticsSdk
{
    void Initialize();
}

/// <summary>Local stand-in: logs the call and sends nothing.</summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    public void Initialize() => Log.Info("Analytics SDK: initialise (local, nothing is sent)");
}

public sealed class RecordingAnalyticsSdk(PlatformJournal? journal = null) : IAnalyticsSdk
{
    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        journal?.Add("analytics init");
    }
}
