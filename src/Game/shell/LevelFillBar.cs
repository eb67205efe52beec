using Engine;

namespace Corekit;

/// <summary>Shows <see cref="Values.fillBar"/> while a race runs; hidden until <see cref="CK.SetFill"/>.</summary>
public sealed class LevelFillBar : Behaviour
{
    public static LevelFillBar? fillBar;

    public Image? image;

    protected override void OnCreate()
    {
        fillBar = this;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (CK.isGame && image != null) image.FillAmount = Values.fillBar;
    }

    protected override void OnDestroy()
    {
        if (fillBar == this) fillBar = null;
    }
}
