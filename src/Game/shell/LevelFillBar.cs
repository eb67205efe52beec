using Engine;

namespace Corekit;

/// <summary>Shows <see cref="Values.fillBar"/> while a race runs; hidden until <see cref="CK.SetFill"/>.</summary>
public sealed class LevelFillBar : Behaviour
{
    public static LevelFillBar? fillBar { get => PerRun.fillBar; set => PerRun.fillBar = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public LevelFillBar? fillBar;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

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
