using System.Text.Json;
using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;
using Xunit.Abstractions;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The window drawn at its own pixels: a window wider than 9:16 shows the canvas between black bars, and the
/// report counts the textures that reached the GPU. Needs a display (CI runs the tests under xvfb-run).
/// </summary>
public sealed class WindowDrawingTests : IDisposable
{
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void A_wide_window_shows_the_canvas_between_black_bars_and_reports_its_texture_memory()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window test runs under a display (CI uses xvfb-run -a).");

        var shot = temp.File("wide.png");
        var report = temp.File("r.json");
        var (code, stdout, stderr) = DesktopProcess.Run("--size", "700x960", "--frames", "240", "--screenshot", shot, "--report", report, "--data-dir", temp.File("data"));
        // The virtual display answered the check and then refused the window: no display for this test.
        Skip.If(code != 0 && stderr.Contains("Failed to open display", StringComparison.Ordinal), "The display refused the window:\n" + stderr);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var png = PngPixels.Decode(File.ReadAllBytes(shot));
        Assert.Equal((700, 960), (png.Width, png.Height));

        // Scale 0.5: the canvas is 540 pixels wide, centred; 80 pixels of bar on each side.
        for (var y = 0; y < png.Height; y += 7)
        {
            foreach (var x in new[] { 0, 40, 79, 620, 660, 699 })
                Assert.True(Brightness(png, x, y) == 0, $"bar pixel ({x}, {y}) is not black");
        }

        var lit = 0;
        for (var y = 0; y < png.Height; y += 7)
        {
            for (var x = 80; x < 620; x += 7)
                lit += Brightness(png, x, y) > 0 ? 1 : 0;
        }

        Assert.True(lit > 5000, $"only {lit} sampled canvas pixels are lit");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var textures = json.RootElement.GetProperty("memory").GetProperty("textureBytes");
        foreach (var kind in new[] { "backgrounds", "ui", "fonts" })
            Assert.True(textures.TryGetProperty(kind, out var b) && b.GetInt64() > 0, $"no {kind} texture bytes in {textures}");
        var sum = textures.EnumerateObject().Where(p => p.Name != "total").Sum(p => p.Value.GetInt64());
        Assert.Equal(sum, textures.GetProperty("total").GetInt64());
    }

    private static int Brightness(PngPixels png, int x, int y)
    {
        var i = ((y * png.Width) + x) * 4;
        return png.Rgba[i] + png.Rgba[i + 1] + png.Rgba[i + 2];
    }

    public void Dispose() => temp.Dispose();
}
