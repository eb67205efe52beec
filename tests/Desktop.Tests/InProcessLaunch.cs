namespace Desktop.Tests;

/// <summary>
/// Tests that redirect the process's console while the launcher runs (each in an engine context of its own):
/// one at a time, beside the rest.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessLaunch
{
    public const string Name = "in-process launch";
}
