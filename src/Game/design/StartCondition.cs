/*
 * Writes the configured start condition into the text, then shows the hint with or without its
 * backing image, depending on the design version.
 */
using Engine;

namespace Corekit;

/// <summary>The hint shown before the race; only cobalt draws the backing behind it.</summary>
public class StartCondition : Behaviour
{
    public Text? text;
    public Image? image;

    protected override void OnStart() => Init();

    public void Init()
    {
        if (text != null) text.Value = Config.GameSettings.startCondition;
        SetVersion();
    }

    public void SetVersion()
    {
        bool backing;
        switch (Config.DesignSettings.version)
        {
            case Version.cobalt: backing = true; break;
            case Version.fennel or Version.juniper or Version.saffron: backing = false; break;
            // For any other version the image, the object's active state and the text's enabled
            // flag stay as they were.
            default: return;
        }
        if (image != null) image.Enabled = backing;
        SceneObject.SetActive(true);
        if (text != null) text.Enabled = true;
    }
}
