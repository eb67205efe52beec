/*
 * Init runs at start and on each design refresh, so the visible variant follows uiColorDesign.
 */
using Engine;

namespace Corekit;

/// <summary>Shows the variant of a result bar for the colour design in use.</summary>
public class LevelBarScript : Behaviour
{
    public SceneObject? mono;
    public SceneObject? inner;
    public SceneObject? outer;

    protected override void OnStart() => Init();

    public override void OnDesignRefresh() => Init();

    public void Init()
    {
        // Hiding all three first keeps variants from piling up: a change from mono to inner turns
        // mono off, and a value without a case shows none.
        mono?.SetActive(false);
        inner?.SetActive(false);
        outer?.SetActive(false);
        switch (Config.DesignSettings.uiColorDesign)
        {
            case UIColorDesign.mono: mono?.SetActive(true); break;
            case UIColorDesign.inner: inner?.SetActive(true); break;
            case UIColorDesign.outer: outer?.SetActive(true); break;
        }
    }
}
