using System.Diagnostics;

namespace Quorvex.Tests.Hardening;

/// <summary>The real executable as a child process, for what only the process shows: its exit code, its console, a kill.</summary>
internal static class DesktopProcess
{
    public static string Dll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Quorvex.Desktop.dll");
            Assert.True(File.Exists(dll), $"{dll} is missing");
            Assert.True(File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), "Quorvex.Desktop.runtimeconfig.json is missing");
            return dll;
        }
    }

    /// <summary>Starts the executable with its output captured; null environment values remove the variable.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment.Remove("QUORVEX_DATA_DIR");
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }

        return Process.Start(start)!;
    }

    public static (int Code, string Stdout, string Stderr) Run(params string[] args) => Run(null, args);

    public static (int Code, string Stdout, string Stderr) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var process = Start(environment, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();

        // Only a guard against a hung child, not a timing check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop executable did not exit.");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A headless start on <paramref name="assets"/> that must stop with code 2 and one "Start-up failed" line
    /// holding every part and no exception's name; the whole error output, for what a test checks beyond it.
    /// </summary>
    public static string RefusedStartUp(string dataDir, string assets, IEnumerable<string> parts)
    {
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dataDir, "--assets", assets);
        Assert.True(code == 2, $"exit {code}\n{stderr}");
        var message = stderr.Split('\n').Single(l => l.Contains("Start-up failed", StringComparison.Ordinal));
        foreach (var part in parts)
            Assert.Contains(part, message);
        Assert.DoesNotContain("Exception:", message);
        return stderr;
    }

    /// <summary>`--validate` on <paramref name="assets"/>, which must exit 1: its "error: " lines and all it printed.</summary>
    public static (List<string> Errors, string Output) RefusedValidation(string dataDir, string assets)
    {
        var (code, stdout, stderr) = Run("--validate", "--data-dir", dataDir, "--assets", assets);
        Assert.True(code == 1, $"--validate exit {code}\n{stdout}\n{stderr}");
        var errors = stderr.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        return (errors, stdout + stderr);
    }
}
