using Engine;

namespace Corekit;

/// <summary>The version line; written only when the scene is refreshed, so the saved text shows at run time.</summary>
public class VersionsText : Behaviour
{
    public override void OnDesignRefresh()
    {
        if (GetComponent<Text>() is { } text) text.Value = "VERSION " + App.Version;
    }
}
