using Corekit;

namespace Game.Tests.Screens;

/// <summary>Runs a test under one design version and puts the build's choice back afterwards.</summary>
sealed class DesignScope : IDisposable
{
    private readonly Corekit.Version _before = Config.DesignSettings.version;

    public DesignScope(Corekit.Version version) => Config.DesignSettings.version = version;

    public static TheoryData<Corekit.Version> All => new(Enum.GetValues<Corekit.Version>());

    public void Dispose() => Config.DesignSettings.version = _before;
}
