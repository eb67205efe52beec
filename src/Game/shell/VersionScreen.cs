using Engine;

namespace Corekit;

/// <summary>
/// A layer that holds one pre-built variant per design version and shows the one in use each time the
/// layer is enabled.
/// </summary>
public abstract class VersionScreen : Behaviour
{
    public SceneObject? fennel;
    public SceneObject? juniper;
    public SceneObject? cobalt;
    public SceneObject? saffron;

    protected override void OnEnable() => SetVersion();

    public void SetVersion()
    {
        if (!DesignPick.TryPick(cobalt, fennel, juniper, saffron, out var picked)) return;
        fennel?.SetActive(false);
        juniper?.SetActive(false);
        cobalt?.SetActive(false);
        saffron?.SetActive(false);
        picked?.SetActive(true);
    }
}

/// <summary>Picks the entry of the design version in use.</summary>
public static class DesignPick
{
    /// <summary>False (and nothing picked) for a version outside the four known ones.</summary>
    public static bool TryPick<T>(T cobalt, T fennel, T juniper, T saffron, out T picked)
    {
        switch (Config.DesignSettings.version)
        {
            case Version.cobalt: picked = cobalt; return true;
            case Version.fennel: picked = fennel; return true;
            case Version.juniper: picked = juniper; return true;
            case Version.saffron: picked = saffron; return true;
            default: picked = default!; return false;
        }
    }
}
