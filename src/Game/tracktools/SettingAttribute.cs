namespace TrackTools;

/// <summary>
/// What a settings editor shows for a tool field: the description text and, where it offers one, the
/// slider range. The range is editor data; at run time only the main-point count is cut to it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute
{
    public SettingAttribute(string hint = "") => Hint = hint;

    public string Hint { get; }

    /// <summary>Lowest value the editor offers; NaN when it offers no range.</summary>
    public double Min { get; init; } = double.NaN;

    /// <summary>Highest value the editor offers; NaN when it offers no range.</summary>
    public double Max { get; init; } = double.NaN;

    public bool HasRange => !double.IsNaN(Min) && !double.IsNaN(Max);
}

/// <summary>A line the settings editor shows above a group of fields.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field)]
public sealed class SettingsHeadingAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
