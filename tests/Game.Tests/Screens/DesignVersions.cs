namespace Game.Tests.Screens;

/// <summary>Every design version, for theories that run once per version.</summary>
static class DesignVersions
{
    public static TheoryData<Corekit.Version> All => new(Enum.GetValues<Corekit.Version>());
}
