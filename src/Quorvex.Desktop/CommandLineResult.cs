using Quorvex.Engine;

namespace Quorvex.Desktop;

/// <summary>What the command line asked for, or the one-line reason it is wrong.</summary>
internal sealed record CommandLineResult(LaunchOptions Options, bool Help, bool Version, string? Error)
{
    public static CommandLineResult Fail(string error) => new(new LaunchOptions(), false, false, error);
}
