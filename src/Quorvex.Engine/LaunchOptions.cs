namespace Quorvex.Engine;

/// <summary>Everything the command line asked for; null or false means "not given".</summary>
public sealed record LaunchOptions
{
    /// <summary>Language code ("en" or "pl") to write into the settings before start-up.</summary>
    public string? Lang { get; init; }

    /// <summary>Designer mode: load all data, report every problem, exit non-zero on errors.</summary>
    public bool Validate { get; init; }

    /// <summary>A built-in player steers and presses through the menus.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Designer tool: create a new asset file at this path under the assets folder.</summary>
    public string? CreateAsset { get; init; }

    public int? Seed { get; init; }
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public long? Frames { get; init; }

    /// <summary>PNG of the window after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Timed input file (docs/SCRIPTING.md).</summary>
    public string? Script { get; init; }

    /// <summary>Writes the session's input as a replay script (docs/SCRIPTING.md).</summary>
    public string? Record { get; init; }

    /// <summary>JSON summary written at exit.</summary>
    public string? Report { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Assets folder override.</summary>
    public string? Assets { get; init; }

    /// <summary>Window size in pixels; null for the default.</summary>
    public (int Width, int Height)? Size { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Designer mode is on for validation and asset creation.</summary>
    public bool IsDesignerMode => Validate || CreateAsset is not null;
}
