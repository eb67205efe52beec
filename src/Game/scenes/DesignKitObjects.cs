using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>The design kit's scene object: the look-up service with its fonts and icons, and the sky gradient.</summary>
internal static class DesignKitObjects
{
    /// <summary>Built first in a scene, so every widget after it finds the look-up service registered.</summary>
    public static Resources Add(bool sceneSky)
    {
        var obj = new SceneObject("Design Kit");
        var resources = obj.AddComponent<Resources>();
        IconLibrary.Assign(resources);
        if (sceneSky)
        {
            obj.AddComponent<RawImage>();
            var gradient = obj.AddComponent<UIGradient>();
            gradient.sky = true;
            gradient.skyColor = UIGradient.SkyColor.blue;
            gradient.sceneSky = true;
        }
        return resources;
    }
}
