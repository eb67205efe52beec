using Engine;

namespace Corekit;

/// <summary>
/// Full-screen cover: fades in from opaque whenever it is enabled, fades out to opaque before a scene
/// change and then runs the queued actions. Each running fade counts as a pending operation.
/// </summary>
public sealed class Fade : Behaviour
{
    public static Fade? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public Fade? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public Image? image;
    public Color color;
    public bool fadeTo0;
    public UIEvent fadeEvent = new();
    public bool animate;
    public float alpha;

    protected override void OnEnable() => Init();

    public void Init()
    {
        scr = this;
        image = GetComponent<Image>();
        StartFade(true);
    }

    /// <summary>True: towards transparent; false: towards opaque.</summary>
    public void StartFade(bool fade)
    {
        LoadScript.maxOperation += 1;
        fadeTo0 = fade;
        alpha = fade ? 1f : 0f;
        var c = image?.Color ?? Color.Black;
        color = new Color(c.R, c.G, c.B, alpha);
        if (image != null) image.Color = color;
        animate = true;
    }

    protected override void OnUpdate()
    {
        if (!animate) return;
        float target = fadeTo0 ? 0f : 1f;
        alpha = MathUtil.MoveTowards(alpha, target, Config.AnimationSettings.fadeSceneSpeed * Time.UnscaledDeltaTime);
        color = new Color(color.R, color.G, color.B, alpha);
        if (image != null) image.Color = color;
        if (alpha != target) return;

        if (fadeTo0)
        {
            animate = false;
            if (image != null) image.RaycastTarget = false;
            LoadScript.maxOperation -= 1;
            return;
        }

        // Taken off before running, so an action that queues a new one keeps it for the next fade-out.
        var queued = fadeEvent;
        fadeEvent = new UIEvent();
        queued.Invoke();
        animate = false;
        if (image != null) image.RaycastTarget = true;
        LoadScript.maxOperation -= 1;
    }

    // Leaving with its scene while the screen is covered: the engine keeps the cover up until the next scene is built.
    protected override void OnDisable()
    {
        if (image != null && image.Color.A >= 1f) SceneManager.HoldCover(image.Color);
    }

    protected override void OnDestroy() => LoadScript.maxOperation -= 1;
}
