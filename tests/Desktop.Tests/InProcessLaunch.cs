namespace Desktop.Tests;

/// <summary>
/// Tests that run the launcher in the program's own engine context and redirect the process's console: one at
/// a time, apart from the rest, which run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessLaunch
{
    public const string Name = "in-process launch";
}
