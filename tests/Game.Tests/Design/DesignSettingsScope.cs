using Corekit;
using Engine.Testing;

namespace Game.Tests.Design;

/// <summary>
/// An engine context of the test's own for design look-ups without a scene: whatever design or animation
/// setting the test changes ends with it.
/// </summary>
sealed class DesignSettingsScope : IDisposable
{
    readonly TestHost _host = new();

    public DesignSettingsScope(Corekit.Version? version = null)
    {
        if (version is { } v) Config.DesignSettings.version = v;
    }

    public void Dispose() => _host.Dispose();
}
