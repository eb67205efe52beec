using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>The developer tools a scene carries. Only --dev brings the screenshot taker; the shortcuts stay inert without it.</summary>
public static class DeveloperObjects
{
    /// <summary>The screenshot taker: the first one survives scene loads, later ones remove themselves.</summary>
    public static void AddScreenshots()
    {
        if (LaunchOptions.Developer) new SceneObject("CK_Screenshots").AddComponent<CK_Screenshots>();
    }

    /// <summary>The phase shortcuts, the interface switch and the cut test, with the screenshot taker.</summary>
    public static void AddAll()
    {
        new SceneObject("DeveloperOnly").AddComponent<DeveloperOnly>();
        AddScreenshots();
    }
}
