using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The real executable as a child process: a crash inside raylib must not take the test run with it.
/// The window test needs a display; CI runs the tests under one (xvfb-run).
/// </summary>
public sealed class WindowTests : IDisposable
{
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void The_window_runs_a_few_hundred_frames_and_its_screenshot_is_not_blank()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window test runs under a display (CI uses xvfb-run -a).");

        var shot = temp.File("x.png");
        var (code, stdout, stderr) = DesktopProcess.Run("--frames", "300", "--screenshot", shot, "--data-dir", temp.File("data"));

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var png = PngPixels.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.LuminanceVariance() > 100, $"luminance variance {png.LuminanceVariance():F1}: the frame looks blank");
        Assert.True(png.DistinctColours() > 50, $"{png.DistinctColours()} colours: the frame looks blank");
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_a_clear_message_and_code_2()
    {
        var (code, _, stderr) = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", temp.File("data"));

        Assert.Equal(2, code);
        Assert.Contains("No display found", stderr);
        Assert.Contains("--headless", stderr);
        Assert.DoesNotContain(" at ", stderr);
    }

    public void Dispose() => temp.Dispose();
}
