using System.Diagnostics;

namespace Quorvex.Tests.Hardening;

/// <summary>The real executable as a child process, for what only the process shows: its exit code and its console.</summary>
internal static class DesktopProcess
{
    public static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorvex.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment.Remove("QUORVEX_DATA_DIR");

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();

        // Only a guard against a hung child, not a timing check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop executable did not exit.");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
