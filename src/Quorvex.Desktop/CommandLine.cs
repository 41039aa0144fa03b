using System.Globalization;
using Quorvex.Engine;

namespace Quorvex.Desktop;

/// <summary>Parses the executable's options; every value may follow as the next argument or after '='.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: Quorvex.Desktop [options]

        Window:
          --size WxH            window size in pixels (default 540x960)
          --fullscreen          start in full screen (F11 toggles it)
          --headless            run without a window (fixed 1/60 s steps, no sound)

        Running:
          --frames N            quit after N frames
          --seed N              seed of the random source (reproducible runs)
          --screenshot FILE     save a PNG of the window after the last frame
          --script FILE         timed input: touches, clicks, keys, screenshots (docs/SCRIPTING.md)
          --record FILE         write this session's input as a replay script
          --report FILE         write a JSON summary at exit
          --autoplay            a built-in player steers and presses through the menus
          --lang en|pl          set the language before start-up

        Files:
          --data-dir DIR        saves, settings and log (also QUORVEX_DATA_DIR)
          --assets DIR          designer data folder (default: assets beside the program)

        Designers:
          --validate            load all data, print every problem, exit 1 on errors
          --create-asset PATH   create a new asset file under the assets folder

          --help                print this and exit
          --version             print the version and exit
        """;

    /// <summary>Far more than every option once; a longer list is a mistake, not a launch.</summary>
    public const int MaxArguments = 256;

    /// <summary>Options that take a value.</summary>
    private static readonly HashSet<string> Valued = new(StringComparer.Ordinal)
    {
        "--size", "--data-dir", "--seed", "--frames", "--screenshot", "--script", "--record", "--report", "--lang", "--create-asset", "--assets",
    };

    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal)
    {
        "--help", "--version", "--fullscreen", "--headless", "--validate", "--autoplay",
    };

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        if (args.Count > MaxArguments)
            return CommandLineResult.Fail($"{args.Count} arguments; at most {MaxArguments} are read");
        var o = new LaunchOptions();
        var help = false;
        var version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? value = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (Flags.Contains(name))
            {
                if (value is not null)
                    return CommandLineResult.Fail($"option {Shown(name)} takes no value");
                switch (name)
                {
                    case "--help": help = true; break;
                    case "--version": version = true; break;
                    case "--fullscreen": o = o with { Fullscreen = true }; break;
                    case "--headless": o = o with { Headless = true }; break;
                    case "--validate": o = o with { Validate = true }; break;
                    case "--autoplay": o = o with { Autoplay = true }; break;
                }

                continue;
            }

            if (!Valued.Contains(name))
            {
                return arg.StartsWith('-')
                    ? CommandLineResult.Fail($"unknown option {Shown(name)}")
                    : CommandLineResult.Fail($"unexpected argument \"{Shown(arg)}\"");
            }

            if (value is null)
            {
                if (i + 1 >= args.Count)
                    return CommandLineResult.Fail($"option {name} needs a value");
                value = args[++i];
            }

            if (value.Length == 0)
                return CommandLineResult.Fail($"option {name} needs a value");
            switch (name)
            {
                case "--size":
                    if (!TryParseSize(value, out var size))
                        return CommandLineResult.Fail($"bad --size \"{Shown(value)}\": expected WxH, for example 540x960");
                    o = o with { Size = size };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return CommandLineResult.Fail($"bad --seed \"{Shown(value)}\": expected a whole number");
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return CommandLineResult.Fail($"bad --frames \"{Shown(value)}\": expected a number of frames, 1 or more");
                    o = o with { Frames = frames };
                    break;
                case "--lang":
                    if (value is not ("en" or "pl"))
                        return CommandLineResult.Fail($"bad --lang \"{Shown(value)}\": expected en or pl");
                    o = o with { Lang = value };
                    break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--screenshot": o = o with { Screenshot = value }; break;
                case "--script": o = o with { Script = value }; break;
                case "--report": o = o with { Report = value }; break;
                case "--record": o = o with { Record = value }; break;
                case "--create-asset": o = o with { CreateAsset = value }; break;
                case "--assets": o = o with { Assets = value }; break;
            }
        }

        return new CommandLineResult(o, help, version, null);
    }

    /// <summary>
    /// An argument as the one-line error shows it: control characters (a line break, a terminal escape)
    /// as '?', and a long one cut short.
    /// </summary>
    internal static string Shown(string text)
    {
        const int max = 60;
        var cut = text.Length > max;
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, max) + 1);
        foreach (var c in cut ? text.AsSpan(0, max) : text.AsSpan())
            shown.Append(char.IsControl(c) ? '?' : c);
        if (cut)
            shown.Append('…');
        return shown.ToString();
    }

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0)
            return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return false;
        if (w < 100 || h < 100 || w > 16384 || h > 16384)
            return false;
        size = (w, h);
        return true;
    }
}
