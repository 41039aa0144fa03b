using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The canvas is the scene's: the game's own data with a landscape canvas is drawn across the window's
/// width with bars above and below. Needs a display (CI runs the tests under xvfb-run).
/// </summary>
public sealed class LandscapeCanvasWindowTests : IDisposable
{
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void A_landscape_canvas_fills_a_square_window_s_width_between_bars_above_and_below()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window test runs under a display (CI uses xvfb-run -a).");

        var assets = temp.File("assets");
        GameHarness.CopyRepoAssets(assets);
        var scene = Path.Combine(assets, "scene", "scene.json");
        var text = File.ReadAllText(scene);
        const string portrait = "\"canvas\": { \"width\": 1080, \"height\": 1920 }";
        Assert.Contains(portrait, text);
        File.WriteAllText(scene, text.Replace(portrait, "\"canvas\": { \"width\": 1920, \"height\": 1080 }", StringComparison.Ordinal));

        var shot = temp.File("landscape.png");
        var (code, stdout, stderr) = DesktopProcess.Run("--size", "960x960", "--frames", "120", "--screenshot", shot, "--assets", assets, "--data-dir", temp.File("data"));
        Skip.If(code != 0 && stderr.Contains("Failed to open display", StringComparison.Ordinal), "The display refused the window:\n" + stderr);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var png = PngPixels.Decode(File.ReadAllBytes(shot));
        Assert.Equal((960, 960), (png.Width, png.Height));

        // Scale 0.5: the canvas is 960×540, from y 210 to 750.
        for (var x = 0; x < png.Width; x += 7)
        {
            foreach (var y in new[] { 0, 100, 209, 751, 850, 959 })
                Assert.True(Brightness(png, x, y) == 0, $"bar pixel ({x}, {y}) is not black");
        }

        // The ground reaches both sides: the world's view widened with the canvas.
        var lit = 0;
        var samples = 0;
        for (var y = 212; y < 748; y += 7)
        {
            foreach (var x in new[] { 2, 957 })
            {
                samples++;
                lit += Brightness(png, x, y) > 0 ? 1 : 0;
            }
        }

        Assert.True(lit > samples * 9 / 10, $"only {lit} of {samples} samples along the canvas's sides are lit");
    }

    private static int Brightness(PngPixels png, int x, int y)
    {
        var i = ((y * png.Width) + x) * 4;
        return png.Rgba[i] + png.Rgba[i + 1] + png.Rgba[i + 2];
    }

    public void Dispose() => temp.Dispose();
}
