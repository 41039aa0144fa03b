/*
 * Runs the desktop executable as a child process against private Xvfb servers and checks its exit
 * code and its output. Each test starts a VirtualDisplay, passes that server's Environment to
 * DesktopProcess.Run, and stops the server through using, also when an assertion fails. If Xvfb is
 * not on the PATH, Start returns null and the test is skipped; a server that launches but reports
 * no display number throws, which fails the test.
 */
using System.Diagnostics;
using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;
using Xunit.Abstractions;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The window's start against X servers of our own: a default Xvfb resets whenever its last client leaves,
/// and one started without GLX has no OpenGL at all. Both need Xvfb, which CI installs.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly ITestOutputHelper output;

    public WindowStartTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [SkippableFact]
    public void Thirty_starts_in_a_row_on_a_server_that_resets_on_its_last_client_all_open_the_window()
    {
        using var server = VirtualDisplay.Start(output) ?? throw new SkipException(VirtualDisplay.NoXvfb);

        // Each start is the server's only client: the display check and the window must not race its reset.
        for (var i = 1; i <= 30; i++)
        {
            var (code, stdout, stderr) = DesktopProcess.Run(server.Environment, "--frames", "1", "--data-dir", temp.File("data"));
            Assert.True(code == 0, $"start {i}: exit {code}\n{stdout}\n{stderr}");
            // Checked beside the exit code, because a start could log a GLFW error and still end
            // with 0. The two streams are joined so that it does not matter which one carries the
            // error.
            Assert.DoesNotContain("GLFW: Error", stdout + stderr);
        }
    }

    [SkippableFact]
    public void A_display_without_GLX_gives_the_no_OpenGL_message_and_code_2()
    {
        // The extra arguments end up last on Xvfb's command line. Clients can still connect to
        // this server, so the start gets past the search for a display and fails at OpenGL.
        using var server = VirtualDisplay.Start(output, "-extension", "GLX") ?? throw new SkipException(VirtualDisplay.NoXvfb);

        var (code, _, stderr) = DesktopProcess.Run(server.Environment, "--frames", "5", "--data-dir", temp.File("data"));

        Assert.True(code == 2, $"exit {code}\n{stderr}");
        // The text in brackets ties the refusal to this cause; the test with the old OpenGL
        // version expects the message alone.
        Assert.Contains(RaylibPlatform.NoOpenGlMessage + " (the display has no GLX extension)", stderr);
        Assert.Contains("--headless", stderr);
        // Frames of a .NET stack trace begin with "at", so this shows that the refusal is a plain
        // message and not an unhandled exception.
        Assert.DoesNotContain(" at ", stderr);
    }

    [SkippableFact]
    public void An_OpenGL_older_than_3_3_gives_the_no_OpenGL_message_and_code_2()
    {
        using var server = VirtualDisplay.Start(output) ?? throw new SkipException(VirtualDisplay.NoXvfb);

        // Mesa's software renderer told to offer only OpenGL 3.0: the 3.3 core context is refused.
        var environment = new Dictionary<string, string?>(server.Environment)
        {
            ["MESA_GL_VERSION_OVERRIDE"] = "3.0",
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        var (code, _, stderr) = DesktopProcess.Run(environment, "--frames", "5", "--data-dir", temp.File("data"));

        Assert.True(code == 2, $"exit {code}\n{stderr}");
        Assert.Contains(RaylibPlatform.NoOpenGlMessage, stderr);
        Assert.DoesNotContain(" at ", stderr);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>An Xvfb server on a free display number, stopped by its own process id.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process process;

        private VirtualDisplay(Process process, string display)
        {
            this.process = process;
            Environment = new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                ["WAYLAND_DISPLAY"] = null,
                ["XAUTHORITY"] = null,
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            };
        }

        /// <summary>
        /// Inside this class the property hides System.Environment, which is why FindXvfb writes
        /// the namespace out.
        /// </summary>
        public Dictionary<string, string?> Environment { get; }

        public const string NoXvfb = "Xvfb is not installed here: the window start tests run where it is (CI installs it).";

        /// <summary>
        /// Returns null when no Xvfb is found and throws when it gives no usable display number.
        /// Otherwise the server is already accepting clients, and the caller owns it and must
        /// dispose it.
        /// </summary>
        public static VirtualDisplay? Start(ITestOutputHelper output, params string[] extra)
        {
            var xvfb = FindXvfb();
            if (xvfb is null)
            {
                return null;
            }

            // Standard output carries the display number and standard error has to be drained, so
            // both are redirected, which .NET allows only without the shell.
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };

            // -displayfd picks a free display number and writes it once the server accepts clients.
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x1024x24", "-nolisten", "tcp", .. extra])
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            // The lines are read and dropped: if nobody read them, a full pipe would block the
            // server in the middle of a test.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // Waits until the server writes its number, or gets null if it closes its output
            // first, for example by exiting at once. A line "5" becomes the display ":5".
            var line = process.StandardOutput.ReadLine();
            if (line is null || !int.TryParse(line.Trim(), out var number))
            {
                process.Kill();
                // The wait has to come before the message below, because ExitCode can be read only
                // after the process has ended.
                process.WaitForExit();
                throw new InvalidOperationException($"Xvfb did not start (exit {(process.HasExited ? process.ExitCode : -1)}).");
            }

            return new VirtualDisplay(process, ":" + number);
        }

        private static string? FindXvfb()
        {
            // The first match in PATH order wins. An empty entry is passed over, since combined
            // with the name it would point into the working directory.
            foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(dir, "Xvfb");
                if (dir.Length > 0 && File.Exists(candidate))
                    return candidate;
            }

            return null;
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
            // Kill does not wait for the end, so without this the server could still be running
            // when the next test begins.
            process.WaitForExit();
            process.Dispose();
        }
    }
}
