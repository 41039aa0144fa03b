using System.Diagnostics;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// A virtual display of the test's own (Xvfb picks a free number), so that what the test does with the
/// pointer and the window manager never meets another test's window. Every process it started ends with it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;
    private readonly List<Process> started = [];

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>Like ":7".</summary>
    public string Name { get; }

    /// <summary>Why the display cannot be made here, or null: Xvfb and xdotool are needed, and any tool named.</summary>
    public static string? Missing(params string[] tools)
    {
        foreach (var tool in (string[])["Xvfb", "xdotool", .. tools])
        {
            if (!OperatingSystem.IsLinux() || !Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed here: the test drives a window on a virtual display of its own.";
        }

        return null;
    }

    public static PrivateDisplay Start()
    {
        // -displayfd: the server takes the first free number and writes it back.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-noreset", "-nolisten", "tcp"])
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromMinutes(1)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took.");
        }

        return new PrivateDisplay(server, ":" + number.Trim());
    }

    /// <summary>Starts a program on this display; it is ended with the display if still running.</summary>
    public Process Launch(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("QUORVEX_DATA_DIR");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var process = Process.Start(start)!;
        started.Add(process);
        return process;
    }

    /// <summary>Runs a tool on this display to its end; its standard output.</summary>
    public string Run(string file, params string[] args)
    {
        var process = Launch(file, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();

        // Only a guard against a hung tool.
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish.");
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        foreach (var process in started)
        {
            try
            {
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }

            process.Dispose();
        }

        if (!server.HasExited)
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
