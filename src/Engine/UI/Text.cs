namespace Engine;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Measures text for layout; the desktop renderer installs one backed by its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> in the units of <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize, FontStyle style);
}

/// <summary>The headless stand-in: every glyph is 0.55 of the font size wide.</summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();
    public const float GlyphWidth = 0.55f;

    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize, FontStyle style) =>
        text.Length * fontSize * GlyphWidth;
}

/// <summary>A line or block of text in the element's rectangle. Measuring and drawing belong to the renderer.</summary>
public sealed class Text : Graphic
{
    /// <summary>The measurer the host's renderer set; it outlives a restart of the engine.</summary>
    private sealed class Measuring : IHostState
    {
        public ITextMeasurer Measurer = FallbackTextMeasurer.Instance;
    }

    private string _value = "";
    private string? _font;
    private float _fontSize = 32f;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _bestFit;
    private float _minFontSize = 10f;
    private float _maxFontSize = 40f;
    private float _lineSpacing = 1f;

    /// <summary>The measurer used for layout; setting null goes back to the headless fallback.</summary>
    public static ITextMeasurer Measurer
    {
        get => EngineContext.Current.State<Measuring>().Measurer;
        set => EngineContext.Current.State<Measuring>().Measurer = value ?? FallbackTextMeasurer.Instance;
    }

    public string Value
    {
        get => _value;
        set => Set(ref _value, value ?? "");
    }

    /// <summary>The font's name (the renderer maps names to its font files); none means the default font.</summary>
    public string? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>In canvas units; values below 1 count as 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, ValidSize(value, _fontSize));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Break lines at word boundaries to stay inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Pick the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, ValidSize(value, _minFontSize));
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => Set(ref _maxFontSize, ValidSize(value, _maxFontSize));
    }

    /// <summary>Multiplies the line height (<see cref="TextLayout.LineHeightFactor"/> × size).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) && value > 0f ? value : 1f);
    }

    private static float ValidSize(float value, float fallback) =>
        float.IsFinite(value) ? Math.Max(1f, value) : fallback;
}
