using Engine;

namespace Scenery;

/// <summary>The scene-wide look switches and colours: ground and water materials, and which scenery parts show.</summary>
public class UASettings : Behaviour
{
    public static UASettings? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public UASettings? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public Color[] groundColor = [];
    public bool water = true;
    [ConditionalHide(nameof(water), true)]
    public Color waterColor = Color.White;
    public bool primitives = true;
    public Material[] matGround = [];
    public Material? matWater;
    public bool clouds = true;
    public bool background = true;
    public SceneObject? cloud;
    public SceneObject? TrBackground;

    protected override void OnCreate() => scr = this;

    protected override void OnDestroy()
    {
        if (scr == this) scr = null;
    }

    protected override void OnStart()
    {
        ApplyColors();
        cloud?.SetActive(clouds);
        TrBackground?.SetActive(background);
    }

    public override void OnDesignRefresh() => ApplyColors();

    /// <summary>Ground material i takes ground colour i; the water material takes the water colour.</summary>
    public void ApplyColors()
    {
        int n = matGround.Length;
        if (groundColor.Length < n)
        {
            // Colour what has a colour and leave the rest as the scene made them.
            Log.Warning($"UASettings: {n} ground materials but only {groundColor.Length} ground colours; the rest keep theirs");
            n = groundColor.Length;
        }
        for (int i = 0; i < n; i++)
            if (matGround[i] != null) matGround[i].Color = groundColor[i];
        if (matWater != null) matWater.Color = waterColor;
    }
}
