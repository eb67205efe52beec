namespace Scenery;

/// <summary>
/// Ties the display of a settings field to a boolean field of the same component: a settings editor shows
/// the marked field only while the source field is on (or, with <see cref="HideInInspector"/>, hides it
/// entirely while the source is off instead of greying it out).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ConditionalHideAttribute : Attribute
{
    public ConditionalHideAttribute(string conditionalSourceField)
        : this(conditionalSourceField, false)
    {
    }

    public ConditionalHideAttribute(string conditionalSourceField, bool hideInInspector)
    {
        ConditionalSourceField = conditionalSourceField ?? "";
        HideInInspector = hideInInspector;
    }

    public string ConditionalSourceField { get; }

    public bool HideInInspector { get; }

    /// <summary>
    /// Whether an editor should show the marked member of <paramref name="component"/>: true while the
    /// source field is on; a missing or non-boolean source shows the field, so nothing is lost by a typo.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "An editor aid: where a trimmed build dropped the source member, the marked field is shown, which loses nothing.")]
    public bool IsShown(object component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        object? value = type.GetField(ConditionalSourceField, Any)?.GetValue(component)
            ?? type.GetProperty(ConditionalSourceField, Any)?.GetValue(component);
        return value is not bool on || on;
    }
}
