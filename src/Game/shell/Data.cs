namespace Corekit;

/// <summary>The saved record: exists only while it is being written or just after it was read.</summary>
public sealed class Data
{
    public bool privacyPolicyAccepted;
    public int currentLevel;
    public bool soundOn = true;
    public bool hapticOn = true;
    public bool firstStart = true;

    /// <summary>Takes the five saved fields from <see cref="Values"/>.</summary>
    public static Data FromValues() => new()
    {
        privacyPolicyAccepted = Values.privacyPolicyAccepted,
        currentLevel = Values.currentLevel,
        soundOn = Values.soundOn,
        hapticOn = Values.hapticOn,
        firstStart = Values.firstStart,
    };

    /// <summary>Copies the five fields into <see cref="Values"/>, in record order.</summary>
    public void CopyToValues()
    {
        Values.privacyPolicyAccepted = privacyPolicyAccepted;
        Values.currentLevel = currentLevel;
        Values.soundOn = soundOn;
        Values.hapticOn = hapticOn;
        Values.firstStart = firstStart;
    }

    public override string ToString() =>
        $"privacyPolicyAccepted={privacyPolicyAccepted} currentLevel={currentLevel} soundOn={soundOn} hapticOn={hapticOn} firstStart={firstStart}";
}
