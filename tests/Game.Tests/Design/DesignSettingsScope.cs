using System.Reflection;
using Corekit;

namespace Game.Tests.Design;

/// <summary>Lets a test change any design or animation setting and puts every one back afterwards.</summary>
sealed class DesignSettingsScope : IDisposable
{
    static readonly FieldInfo[] _fields = typeof(Config.DesignSettings).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Concat(typeof(Config.AnimationSettings).GetFields(BindingFlags.Public | BindingFlags.Static))
        .Concat(typeof(Config.DesignSettings.Colors).GetFields(BindingFlags.Public | BindingFlags.Static))
        .ToArray();

    readonly object?[] _saved = _fields.Select(f => f.GetValue(null)).ToArray();

    public DesignSettingsScope(Corekit.Version? version = null)
    {
        if (version is { } v) Config.DesignSettings.version = v;
    }

    public void Dispose()
    {
        for (int i = 0; i < _fields.Length; i++) _fields[i].SetValue(null, _saved[i]);
    }
}
