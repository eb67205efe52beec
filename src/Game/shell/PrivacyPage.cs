namespace Corekit;

/// <summary>Where the game's own privacy policy page is shipped: beside the executable.</summary>
public static class PrivacyPage
{
    public const string RelativePath = "privacy/privacy.html";

    /// <summary>A file address of the shipped page, e.g. file:///opt/mergetide/privacy/privacy.html.</summary>
    public static string DefaultAddress() =>
        new Uri(Path.Combine(AppContext.BaseDirectory, RelativePath)).AbsoluteUri;
}
