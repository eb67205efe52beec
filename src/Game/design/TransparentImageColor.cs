/*
 * Fetches the Image on its own object again at start and at each design refresh, then tints it;
 * without an Image, nothing happens.
 */
using Engine;

namespace Corekit;

/// <summary>Gives its image the design's see-through colour.</summary>
public class TransparentImageColor : Behaviour
{
    private Image? _thisImage;

    protected override void OnStart() => Init();

    public override void OnDesignRefresh() => Init();

    public void Init()
    {
        _thisImage = GetComponent<Image>();
        SetImageColor();
    }

    public void SetImageColor()
    {
        if (_thisImage != null) _thisImage.Color = Resources.GetTransparentImageColor();
    }
}
