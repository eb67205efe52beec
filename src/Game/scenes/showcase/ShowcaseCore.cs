/*
 * Builds a small test scene entirely in code and puts an interface over it. Build sets up the
 * camera, sun and fog, lays the road and props through Place, then calls BuildInterface, which
 * creates each panel element through UiObject. Three behaviours bring it to life afterwards:
 * ShowcaseSpin and ShowcaseFillSweep work from the running time on each update, while
 * ShowcaseColourButton changes only when its Next method is called by the button. Fog goes into
 * the shared RenderSettings, so it stays in force after Build returns.
 */
using System.Numerics;
using Engine;

namespace Game.Scenes.Showcase;

/// <summary>
/// The renderer's visual check: a camera, a sun, fog, a ground slab and lit primitives whose
/// colours say where they stand (red on the right at +x, blue on the left at -x).
/// </summary>
public static class ShowcaseCore
{
    public static readonly Color Red = new(0.93f, 0.22f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.42f, 0.95f);

    public static void Build()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Far = 400f;
        // The position has to be set before LookAt, since the direction to the target is worked
        // out from where the camera stands.
        cam.Transform.Position = new Vector3(0, 5.5f, -11);
        cam.Transform.LookAt(new Vector3(0, 1f, 4));
        cam.SceneObject.AddComponent<ShowcaseTour>();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = RenderSettings.SkyBottom;
        // The near props at z = 0 are about 12 units from the camera, so they stand where the fog
        // begins. The last far capsule, at z = 51, is about 62 units away, which linear fog puts
        // at roughly (62 - 12) / 58, or over four fifths fogged.
        RenderSettings.FogStart = 12f;
        RenderSettings.FogEnd = 70f;

        var ground = new Material("Ground", Color.FromHsv(95, 45, 80));
        var stripe = new Material("Ground stripe", Color.FromHsv(95, 50, 70));
        // Slabs are 5 units long and spaced 5 apart, so they meet without gaps: centres run from z
        // = -5 to 50 and the road covers -7.5 to 52.5. A height of 0.6 centred at -0.3 puts the
        // top surface at y = 0, the level the props' heights are measured from.
        for (int i = 0; i < 12; i++)
            Place("Slab " + i, MeshBuilder.Box(new Vector3(8, 0.6f, 5)), i % 2 == 0 ? ground : stripe,
                new Vector3(0, -0.3f, -5 + i * 5), Quaternion.Identity);

        // These meshes are shared: the near props and the far row below use the same box and
        // capsule, so a change of size here also needs new y positions there to keep them resting
        // on the ground.
        var box = MeshBuilder.Box(Vector3.One);
        var sphere = MeshBuilder.Sphere(0.6f, 20, 12);
        var capsule = MeshBuilder.Capsule(0.35f, 1.6f, 14, 8);
        Place("Right box", box, new Material("Red", Red), new Vector3(2.2f, 0.5f, 0), MathUtil.Euler(0, 20, 0));
        Place("Left sphere", sphere, new Material("Blue", Blue), new Vector3(-2.2f, 0.6f, 0), Quaternion.Identity);
        Place("Capsule", capsule, new Material("Yellow", Color.FromHsv(48, 85, 100)), new Vector3(0, 0.8f, 2), Quaternion.Identity);

        // A row of figures-to-be fading into the fog down the road.
        var purple = new Material("Purple", Color.FromHsv(280, 55, 85));
        var orange = new Material("Orange", Color.FromHsv(28, 85, 100));
        // Capsules cycle through x = -2.5, 0 and 2.5 while boxes alternate between 3.2 and -3.2,
        // half a step further on. The two take opposite colours: at i = 1 the capsule is orange at
        // x = 0, z = 11, and the box is purple at x = -3.2, z = 13.5.
        for (int i = 0; i < 10; i++)
        {
            float z = 6 + i * 5;
            Place("Far capsule " + i, capsule, i % 2 == 0 ? purple : orange, new Vector3(-2.5f + (i % 3) * 2.5f, 0.8f, z), Quaternion.Identity);
            Place("Far box " + i, box, i % 2 == 0 ? orange : purple, new Vector3(3.2f - (i % 2) * 6.4f, 0.5f, z + 2.5f), MathUtil.Euler(0, i * 17, 0));
        }
        var spinner = Place("Spinner", MeshBuilder.Box(new Vector3(1.2f, 0.25f, 0.25f)), new Material("Glow", Color.White) { Emission = new Color(0.25f, 0.2f, 0.05f) },
            new Vector3(0, 2.2f, 2), Quaternion.Identity);
        spinner.AddComponent<ShowcaseSpin>();

        BuildInterface();
    }

    /// <summary>A panel with a title, a fill bar and a button that takes the next colour on every click.</summary>
    private static void BuildInterface()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>().MatchByAspect = true;

        var panel = UiObject("Panel", canvasObj.Transform, new Vector2(0.5f, 1f), new Vector2(640, 330), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(1f, 1f, 1f, 0.82f);
        panelImage.SetCornerRadius(36);
        panelImage.OutlineWidth = 6;
        panelImage.OutlineColor = Color.White;
        AddShadow(panel, new Color(0.1f, 0.2f, 0.4f, 0.35f), -10);

        var title = UiObject("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(600, 90), new Vector2(0, -30), new Vector2(0.5f, 1f));
        AddText(title, "MERGETIDE", 76, Color.FromHsv(215, 80, 80));
        AddShadow(title, new Color(1f, 1f, 1f, 0.9f), -4);

        var line = UiObject("Subtitle", panel.Transform, new Vector2(0.5f, 1f), new Vector2(600, 50), new Vector2(0, -118), new Vector2(0.5f, 1f));
        AddText(line, "Licht, Nebel, Schrift: ä ö ü ß", 34, new Color(0.25f, 0.3f, 0.4f));

        var bar = UiObject("Bar", panel.Transform, new Vector2(0.5f, 1f), new Vector2(520, 26), new Vector2(0, -186), new Vector2(0.5f, 1f));
        var barBack = bar.AddComponent<Image>();
        barBack.Color = new Color(0.2f, 0.3f, 0.45f, 0.25f);
        barBack.SetCornerRadius(13);
        var fill = UiObject("Fill", bar.Transform, new Vector2(0.5f), new Vector2(520, 26), Vector2.Zero, new Vector2(0.5f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Color.FromHsv(140, 70, 85);
        fillImage.SetCornerRadius(13);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The sweep looks for the Image on its own object, so it belongs on the fill and not on
        // the bar behind it.
        fill.AddComponent<ShowcaseFillSweep>();

        var button = UiObject("Button", panel.Transform, new Vector2(0.5f, 0f), new Vector2(340, 92), new Vector2(0, 28), new Vector2(0.5f, 0f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.SetCornerRadius(46);
        buttonImage.OutlineWidth = 6;
        buttonImage.OutlineColor = Color.White;
        AddShadow(button, new Color(0f, 0f, 0f, 0.3f), -8);
        var label = UiObject("Label", button.Transform, new Vector2(0.5f), new Vector2(320, 80), Vector2.Zero, new Vector2(0.5f));
        var labelText = AddText(label, "TAP ME", 48, Color.White);
        // The label covers nearly the whole button, so it steps out of raycasts and leaves taps to
        // the button image beneath.
        labelText.RaycastTarget = false;
        var cycler = button.AddComponent<ShowcaseColourButton>();
        cycler.Target = buttonImage;
        cycler.Label = labelText;
        button.AddComponent<Button>().OnClick.AddListener(cycler.Next);
    }

    private static Text AddText(SceneObject obj, string value, float size, Color colour)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        return text;
    }

    private static void AddShadow(SceneObject obj, Color colour, float drop)
    {
        var shadow = obj.AddComponent<DropShadow>();
        shadow.Color = colour;
        shadow.Distance = new Vector2(0, drop);
    }

    /// <summary>
    /// Callers pass the same point as anchor and pivot, so the position is an inset from that edge
    /// of the parent. The title, at -30 and 90 high, spans 30 to 120 units below the panel's top;
    /// the button, at +28, sits 28 above its bottom.
    /// </summary>
    private static SceneObject UiObject(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(anchor, size, position);
        rt.Pivot = pivot;
        return obj;
    }

    private static SceneObject Place(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return obj;
    }
}

/// <summary>Keeps something moving so a still frame and a live one can be told apart.</summary>
public sealed class ShowcaseSpin : Behaviour
{
    /// <summary>
    /// At 90 degrees a full turn takes four seconds. The angle is computed from total time and not
    /// accumulated, so frame rate cannot make it drift, but changing the speed midway makes it
    /// jump.
    /// </summary>
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void OnUpdate() =>
        Transform.Rotation = MathUtil.Euler(0, Time.TimeSinceStart * DegreesPerSecond, 0);
}

/// <summary>The showcase button: every click moves it to the next colour and counts the clicks.</summary>
public sealed class ShowcaseColourButton : Behaviour
{
    /// <summary>
    /// The first entry is the colour shown before any click. The list must not be empty, because
    /// its length is the divisor in Apply.
    /// </summary>
    public static readonly Color[] Colours =
    [
        Color.FromHsv(215, 80, 95),
        Color.FromHsv(355, 75, 95),
        Color.FromHsv(140, 70, 80),
        Color.FromHsv(40, 90, 100),
    ];

    public Image? Target { get; set; }
    public Text? Label { get; set; }
    public int Clicks { get; private set; }

    protected override void OnCreate() => Apply();

    public void Next()
    {
        // Count first, then apply: both the colour and the label are derived from Clicks.
        Clicks++;
        Apply();
        Log.Info($"showcase button clicked ({Clicks})");
    }

    private void Apply()
    {
        // Target and Label are assigned after the component has been added, so either may still be
        // null here. The colour index wraps, so with four colours the fourth click returns to the
        // first.
        if (Target != null)
            Target.Color = Colours[Clicks % Colours.Length];
        if (Label != null)
            Label.Value = Clicks == 0 ? "TAP ME" : "CLICKS: " + Clicks;
    }
}

/// <summary>Sweeps a filled image from empty to full and again.</summary>
public sealed class ShowcaseFillSweep : Behaviour
{
    private Image? _image;

    protected override void OnUpdate()
    {
        _image ??= GetComponent<Image>();
        // The sine is mapped from -1..1 to 0..1, giving a full sweep about every 4.2 seconds,
        // starting half full at time zero.
        if (_image != null)
            _image.FillAmount = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * 1.5f);
    }
}
