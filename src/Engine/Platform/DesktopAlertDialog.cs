/*
 * Keeps the open alerts as a stack and shows the last one through a single scene tree that is
 * reused from alert to alert. Show pushes a request and a button press pops one; both end in
 * Present, which writes the new top into the existing texts and buttons or hides the tree when the
 * stack is empty. The tree is built when an alert first needs it, and again if it has been
 * destroyed meanwhile.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The alert as a modal drawn in the window: a dimming sheet over everything that catches every tap,
/// a panel with title and message, and one button per choice. Only the top alert is shown; a press
/// closes it first and then runs its action once, on the main thread (inside the event system's step).
/// </summary>
public sealed class DesktopAlertDialog : IAlertDialog
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 32000;

    /// <summary>
    /// Ordered oldest to newest: the last element is the alert on screen, and the earlier ones wait
    /// beneath it.
    /// </summary>
    private readonly List<AlertRequest> _open = new();
    /// <summary>
    /// Null until the first alert is presented. It can also be destroyed from outside, so users of
    /// it test IsDestroyed as well as null.
    /// </summary>
    private SceneObject? _root;
    /// <summary>
    /// Build assigns these and the button fields together with _root, which is why Present may use
    /// them with "!" once the root is known to be alive.
    /// </summary>
    private Text? _title, _message;
    private Button? _positive, _neutral;
    private Text? _positiveLabel, _neutralLabel;

    public int OpenCount => _open.Count;
    public AlertRequest? Top => _open.Count > 0 ? _open[^1] : null;

    public void Show(AlertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _open.Add(request);
        Log.Info($"Alert: {request.Title}");
        Present();
    }

    /// <summary>Screen position (pixels, y up) of a button's centre, for the autoplay bot; null when not shown.</summary>
    public Vector2? ButtonCenter(bool positiveButton)
    {
        var b = positiveButton ? _positive : _neutral;
        // The hierarchy check covers two cases: a hidden root (no alert open) and a button
        // switched off because the top alert lacks that choice.
        if (_root is null || _root.IsDestroyed || b is null || !b.SceneObject.ActiveInHierarchy) return null;
        var r = RectTransform.Of(b.SceneObject).ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private void Present()
    {
        if (Top is not { } top)
        {
            if (_root is { IsDestroyed: false }) _root.SetActive(false);
            return;
        }
        if (_root is null || _root.IsDestroyed) Build();
        _title!.Value = top.Title;
        _message!.Value = top.Message;
        Bind(_positive!, _positiveLabel!, top.Positive, isPositive: true);
        Bind(_neutral!, _neutralLabel!, top.Neutral, isPositive: false);
        _root!.SetActive(true);
    }

    private void Bind(Button button, Text label, AlertButton? choice, bool isPositive)
    {
        button.SceneObject.SetActive(choice is not null);
        if (choice is null) return;
        label.Value = choice.Label;
        // Captured now, so that the listener remembers which alert it was bound for; reading Top
        // at click time would defeat the stale check in Press.
        var shown = Top;
        // The button objects serve one alert after another, so without this the listeners of
        // earlier alerts would pile up.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => Press(shown!, isPositive));
    }

    /// <summary>
    /// Requests are compared by reference because AlertRequest is a record: two separate alerts
    /// with equal contents would count as equal under ==.
    /// </summary>
    private void Press(AlertRequest request, bool isPositive)
    {
        // A stale click (the alert it belonged to is no longer on top) does nothing.
        if (!ReferenceEquals(Top, request)) return;
        var choice = isPositive ? request.Positive : request.Neutral;
        if (choice is null) return;
        // Popping comes before the action because the action may call Show. With A and B open,
        // pressing B leaves [A]; if its action shows C, the stack becomes [A, C]. Popping
        // afterwards would remove C instead.
        _open.RemoveAt(_open.Count - 1);
        Present();
        choice.OnPress();
    }

    private void Build()
    {
        using (EngineLoop.Build())
        {
            _root = new SceneObject("Alert Dialog");
            SceneObject.DontDestroyOnLoad(_root);
            var canvas = _root.AddComponent<Canvas>();
            canvas.SortOrder = SortOrder;
            var scaler = _root.AddComponent<CanvasScaler>();
            // The sizes and positions below are in these reference units: the 620-wide panel
            // leaves 50 on each side of a 720-wide layout.
            scaler.ReferenceResolution = new Vector2(720f, 1280f);
            scaler.MatchByAspect = true;

            var sheet = Element("Sheet", _root.Transform, out var sheetRect).AddComponent<Image>();
            sheetRect.Stretch();
            sheet.Color = new Color(0f, 0f, 0f, 0.55f);

            var panelObj = Element("Panel", _root.Transform, out var panelRect);
            panelRect.Place(new Vector2(0.5f), new Vector2(620f, 440f));
            var panel = panelObj.AddComponent<Image>();
            panel.Color = Color.White;
            panel.SetCornerRadius(36f);

            _title = Label("Title", panelObj.Transform, new Vector2(0f, 150f), new Vector2(560f, 70f), 44f, FontStyle.Bold, new Color(0.11f, 0.15f, 0.22f));
            _message = Label("Message", panelObj.Transform, new Vector2(0f, 30f), new Vector2(560f, 150f), 30f, FontStyle.Normal, new Color(0.25f, 0.29f, 0.36f));

            // Offsets are from the panel's centre: at ±145 and 260 wide, the buttons span 15 to
            // 275 on either side, leaving a gap of 30 between them and 35 to the panel's edge.
            _neutral = ChoiceButton("Neutral", panelObj.Transform, new Vector2(-145f, -140f), new Color(0.86f, 0.88f, 0.92f), new Color(0.2f, 0.24f, 0.32f), out _neutralLabel);
            _positive = ChoiceButton("Positive", panelObj.Transform, new Vector2(145f, -140f), Color.FromHsv(210f, 80f, 95f), Color.White, out _positiveLabel);
        }
    }

    private static SceneObject Element(string name, Transform parent, out RectTransform rect)
    {
        var obj = new SceneObject(name, parent);
        rect = obj.AddComponent<RectTransform>();
        return obj;
    }

    private static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, float fontSize, FontStyle style, Color color)
    {
        var obj = Element(name, parent, out var rect);
        rect.Place(new Vector2(0.5f), size, pos);
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        text.Color = color;
        // Text takes no taps itself, so a tap on a button's label reaches the button's image.
        text.RaycastTarget = false;
        return text;
    }

    private static Button ChoiceButton(string name, Transform parent, Vector2 pos, Color fill, Color textColor, out Text label)
    {
        var obj = Element(name, parent, out var rect);
        rect.Place(new Vector2(0.5f), new Vector2(260f, 96f), pos);
        var image = obj.AddComponent<Image>();
        image.Color = fill;
        // Half the button's height of 96, which makes its ends fully round; change the two
        // together.
        image.SetCornerRadius(48f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        label = Label("Label", obj.Transform, Vector2.Zero, new Vector2(240f, 80f), 32f, FontStyle.Bold, textColor);
        return button;
    }
}
