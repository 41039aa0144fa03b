namespace Quorvex.Desktop;

/// <summary>The executable's entry: parses the command line, picks the backend, runs the game.</summary>
public static class DesktopApp
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        _ = args;
        _ = error;
        output.WriteLine("Quorvex");
        return 0;
    }
}
