using Quorvex.Core;
using Quorvex.Engine;

namespace Quorvex.Desktop;

/// <summary>What the command line asked of the engine and of the game, or the one-line reason it is wrong.</summary>
internal sealed record CommandLineResult(LaunchOptions Options, QuorvexOptions Game, bool Help, bool Version, string? Error)
{
    public static CommandLineResult Fail(string error) => new(new LaunchOptions(), new QuorvexOptions(), false, false, error);
}
