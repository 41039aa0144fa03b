using System.Text;

namespace Quorvex.Engine;

/// <summary>A group of command-line options one layer understands: the engine's own, or a game's.</summary>
public interface ICommandLineOptions
{
    /// <summary>Whether the name is one of this group's options, and whether it takes a value.</summary>
    bool Recognises(string name, out bool takesValue);

    /// <summary>Takes one option (a flag's value is null); gives the one-line reason its value is wrong, or null.</summary>
    string? Take(string name, string? value);

    /// <summary>The group's lines of the help text.</summary>
    string Usage { get; }
}

/// <summary>What the parser itself decided: help or version asked for, or the one-line reason the arguments are wrong.</summary>
public readonly record struct CommandLineOutcome(bool Help, bool Version, string? Error);

/// <summary>
/// Reads the arguments into option groups; every value may follow as the next argument or after '='.
/// <c>--help</c> and <c>--version</c> are the parser's own. The first group that recognises a name takes it.
/// </summary>
public static class CommandLineParser
{
    /// <summary>Far more than every option once; a longer list is a mistake, not a launch.</summary>
    public const int MaxArguments = 256;

    public const string HelpAndVersionUsage = """
          --help                print this and exit
          --version             print the version and exit
        """;

    public static CommandLineOutcome Parse(IReadOnlyList<string> args, params ICommandLineOptions[] groups)
    {
        if (args.Count > MaxArguments)
            return Fail($"{args.Count} arguments; at most {MaxArguments} are read");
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

            var own = name is "--help" or "--version";
            ICommandLineOptions? group = null;
            var takesValue = false;
            if (!own)
            {
                foreach (var g in groups)
                {
                    if (g.Recognises(name, out takesValue))
                    {
                        group = g;
                        break;
                    }
                }

                if (group is null)
                {
                    return arg.StartsWith('-')
                        ? Fail($"unknown option {Shown(name)}")
                        : Fail($"unexpected argument \"{Shown(arg)}\"");
                }
            }

            if (!takesValue)
            {
                if (value is not null)
                    return Fail($"option {Shown(name)} takes no value");
                if (name == "--help")
                    help = true;
                else if (name == "--version")
                    version = true;
                else if (group!.Take(name, null) is { } flagError)
                    return Fail(flagError);
                continue;
            }

            if (value is null)
            {
                if (i + 1 >= args.Count)
                    return Fail($"option {name} needs a value");
                value = args[++i];
            }

            if (value.Length == 0)
                return Fail($"option {name} needs a value");
            if (group!.Take(name, value) is { } error)
                return Fail(error);
        }

        return new CommandLineOutcome(help, version, null);
    }

    private static CommandLineOutcome Fail(string error) => new(false, false, error);

    /// <summary>
    /// An argument as the one-line error shows it: control characters (a line break, a terminal escape)
    /// as '?', and a long one cut short.
    /// </summary>
    public static string Shown(string text)
    {
        const int max = 60;
        var cut = text.Length > max;
        var shown = new StringBuilder(Math.Min(text.Length, max) + 1);
        foreach (var c in cut ? text.AsSpan(0, max) : text.AsSpan())
            shown.Append(char.IsControl(c) ? '?' : c);
        if (cut)
            shown.Append('…');
        return shown.ToString();
    }
}
