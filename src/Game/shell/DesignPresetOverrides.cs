using System.Globalization;
using System.Reflection;
using Engine;

namespace Corekit;

/// <summary>
/// Design preset fields set for one run (--design-set NAME=VALUE), written into
/// <see cref="Config.DesignVersion"/> as an engine context makes it, so every setting copied from it sees them.
/// </summary>
public static class DesignPresetOverrides
{
    /// <summary>The preset field called <paramref name="name"/>, without initialising the configuration.</summary>
    private static FieldInfo? Field(string name) =>
        typeof(Config.DesignVersion.PerRunStatics).GetField(name, BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Every preset field name, for help and error lines.</summary>
    public static IEnumerable<string> Names() =>
        typeof(Config.DesignVersion.PerRunStatics).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);

    /// <summary>Reads one NAME=VALUE; false with a one-line reason when the name or the value does not fit.</summary>
    public static bool TryParse(string setting, out string name, out object? value, out string problem)
    {
        value = null;
        problem = "";
        int eq = setting.IndexOf('=');
        name = eq < 0 ? setting.Trim() : setting[..eq].Trim();
        string text = eq < 0 ? "" : setting[(eq + 1)..].Trim();
        if (eq < 0 || name.Length == 0)
        {
            problem = $"'{setting}' is not NAME=VALUE";
            return false;
        }
        if (Field(name) is not { } field)
        {
            problem = $"'{name}' is not a design setting ({string.Join(", ", Names())})";
            return false;
        }
        value = ParseValue(field.FieldType, text);
        if (value != null) return true;
        problem = $"'{text}' is not a value of {name} ({Expected(field.FieldType)})";
        return false;
    }

    private static object? ParseValue(Type type, string text)
    {
        if (type.IsEnum)
        {
            foreach (var n in Enum.GetNames(type))
                if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, n);
            return null;
        }
        if (type == typeof(bool)) return bool.TryParse(text, out bool b) ? b : null;
        if (type == typeof(float))
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : null;
        if (type == typeof(Color)) return ParseColor(text);
        return null;
    }

    // r,g,b or r,g,b,a, each 0 to 1 (written so a NaN channel fails too).
    private static object? ParseColor(string text)
    {
        var parts = text.Split(',');
        if (parts.Length is < 3 or > 4) return null;
        var c = new float[4] { 0f, 0f, 0f, 1f };
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !(c[i] >= 0f && c[i] <= 1f))
                return null;
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static string Expected(Type type) =>
        type.IsEnum ? string.Join(", ", Enum.GetNames(type))
        : type == typeof(bool) ? "true or false"
        : type == typeof(Color) ? "r,g,b or r,g,b,a from 0 to 1"
        : "a number";

    /// <summary>Writes the launch's settings into the preset; runs as each engine context makes its preset.</summary>
    internal static void Apply(Config.DesignVersion.PerRunStatics preset)
    {
        foreach (string setting in LaunchOptions.DesignSets)
        {
            if (TryParse(setting, out string name, out object? value, out string problem))
                Field(name)!.SetValue(preset, value);
            else
                Log.Warning("--design-set " + problem + "; ignored");
        }
    }
}
