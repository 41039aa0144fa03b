using System.Globalization;

namespace Quorvex.Engine;

/// <summary>What the command line asked of the engine and its executable; null or false means "not given".</summary>
public sealed record LaunchOptions
{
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

    /// <summary>
    /// Frames a second the window aims for; null for the usual 60. A developer's option, not in the help:
    /// a slow frame rate shows what input does on a machine that cannot keep up.
    /// </summary>
    public int? TargetFps { get; init; }
}

/// <summary>The engine's own command-line options; a game adds its own group beside this one.</summary>
public sealed class LaunchOptionReader : ICommandLineOptions
{
    /// <summary>The window size the help text names as the default.</summary>
    public const string DefaultSizeText = "540x960";

    private static readonly HashSet<string> Valued = new(StringComparer.Ordinal)
    {
        "--size", "--data-dir", "--seed", "--frames", "--screenshot", "--script", "--record", "--report", "--assets", "--target-fps",
    };

    /// <summary>The frame rates <c>--target-fps</c> accepts.</summary>
    public const int MinTargetFps = 1;
    public const int MaxTargetFps = 1000;

    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--fullscreen", "--headless" };

    public LaunchOptions Options { get; private set; } = new();

    /// <summary>The game's environment variable for the data folder, named in the help when set.</summary>
    public string? DataDirVariable { get; init; }

    public string Usage => $"""
        Window:
          --size WxH            window size in pixels (default {DefaultSizeText})
          --fullscreen          start in full screen (F11 toggles it)
          --headless            run without a window (fixed 1/60 s steps, no sound)

        Running:
          --frames N            quit after N frames
          --seed N              seed of the random source (reproducible runs)
          --screenshot FILE     save a PNG of the window after the last frame
          --script FILE         timed input: touches, clicks, keys, screenshots (docs/SCRIPTING.md)
          --record FILE         write this session's input as a replay script
          --report FILE         write a JSON summary at exit

        Files:
          --data-dir DIR        saves, settings and log{(DataDirVariable is null ? "" : $" (also {DataDirVariable})")}
          --assets DIR          designer data folder (default: assets beside the program)
        """;

    /// <summary>
    /// takesValue is false for a flag and for an unknown name alike, so only the return value tells
    /// those two apart.
    /// </summary>
    public bool Recognises(string name, out bool takesValue)
    {
        takesValue = Valued.Contains(name);
        return takesValue || Flags.Contains(name);
    }

    public string? Take(string name, string? value)
    {
        var o = Options;
        switch (name)
        {
            case "--fullscreen": o = o with { Fullscreen = true }; break;
            case "--headless": o = o with { Headless = true }; break;
            case "--size":
                if (!TryParseSize(value!, out var size))
                    return $"bad --size \"{CommandLineParser.Shown(value!)}\": expected WxH, for example {DefaultSizeText}";
                o = o with { Size = size };
                break;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    return $"bad --seed \"{CommandLineParser.Shown(value!)}\": expected a whole number";
                o = o with { Seed = seed };
                break;
            case "--frames":
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"bad --frames \"{CommandLineParser.Shown(value!)}\": expected a number of frames, 1 or more";
                o = o with { Frames = frames };
                break;
            case "--data-dir": o = o with { DataDir = value }; break;
            case "--screenshot": o = o with { Screenshot = value }; break;
            case "--script": o = o with { Script = value }; break;
            case "--report": o = o with { Report = value }; break;
            case "--record": o = o with { Record = value }; break;
            case "--assets": o = o with { Assets = value }; break;
            case "--target-fps":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps < MinTargetFps || fps > MaxTargetFps)
                    return $"bad --target-fps \"{CommandLineParser.Shown(value!)}\": expected frames a second from {MinTargetFps} to {MaxTargetFps}";
                o = o with { TargetFps = fps };
                break;
            default: throw new ArgumentException($"{name} is not an engine option.", nameof(name));
        }

        Options = o;
        return null;
    }

    /// <summary>
    /// Splits at the first x of either case: "540x960" has it at index 3 and gives 540 and 960. On
    /// failure size stays (0, 0).
    /// </summary>
    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and an empty width (0).
        if (x <= 0)
            return false;
        // An empty height fails here, and so does a second separator: "800x600x2" leaves "600x2"
        // as the height.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return false;
        // Both limits are inclusive, so 100 and 16384 are accepted on either side.
        if (w < 100 || h < 100 || w > 16384 || h > 16384)
            return false;
        size = (w, h);
        return true;
    }
}
