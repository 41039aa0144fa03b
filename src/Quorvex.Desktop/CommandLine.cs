/*
 * Runs one parser over two option readers, then packs what each gathered into a single result; an
 * error takes precedence, so a failed parse carries default options and neither the help nor the
 * version flag.
 */
using Quorvex.Core;
using Quorvex.Engine;

namespace Quorvex.Desktop;

/// <summary>The executable's command line: the engine's options and the game's, read by the engine's parser.</summary>
internal static class CommandLine
{
    public static string Usage { get; } = string.Join(
        "\n",
        "Usage: Quorvex.Desktop [options]\n",
        new LaunchOptionReader { DataDirVariable = QuorvexIdentity.DataFolder.EnvironmentVariable }.Usage + "\n",
        new QuorvexOptionReader().Usage + "\n",
        CommandLineParser.HelpAndVersionUsage);

    public const int MaxArguments = CommandLineParser.MaxArguments;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Fresh readers for each call, because the parser fills them and their Options are read
        // back afterwards.
        var engine = new LaunchOptionReader();
        var game = new QuorvexOptionReader();
        var outcome = CommandLineParser.Parse(args, engine, game);
        return outcome.Error is { } error
            ? CommandLineResult.Fail(error)
            : new CommandLineResult(engine.Options, game.Options, outcome.Help, outcome.Version, null);
    }
}
