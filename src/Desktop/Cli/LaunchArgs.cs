namespace Desktop.Cli;

/// <summary>What one launch of the program was asked to do.</summary>
public sealed record LaunchArgs
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Registered scene name to start in; null starts in the first scene.</summary>
    public string? Scene { get; init; }

    public string? Design { get; init; }

    /// <summary>Design preset fields for this run, each NAME=VALUE; null when none were given.</summary>
    public IReadOnlyList<string>? DesignSets { get; init; }

    /// <summary>PNG path for the last frame (window mode).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Only check that this PNG exists and is not one flat colour, then exit.</summary>
    public string? CheckImage { get; init; }

    /// <summary>Only draw a fixed scene in a window and check its pixels, then exit.</summary>
    public bool RenderCheck { get; init; }

    /// <summary>A bot plays through the real pointer path.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Stop after this many won levels; null plays on.</summary>
    public int? Levels { get; init; }

    /// <summary>Diagnostics: wait for the GPU after each drawing stage and report where the frame time goes.</summary>
    public bool FrameSplit { get; init; }

    /// <summary>Developer tools on: shortcuts, the cut test, pause and numbered screenshots.</summary>
    public bool Dev { get; init; }

    /// <summary>With the developer tools: the interface's images and texts are switched off.</summary>
    public bool HideUi { get; init; }

    /// <summary>Write the run's seed, design, saved state and every input event to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Roads side by side in a race (benchmarks); null keeps the game's four.</summary>
    public int? Roads { get; init; }

    /// <summary>Play back a file written by <see cref="Record"/>.</summary>
    public string? Replay { get; init; }
}
