using System.Globalization;
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;

namespace Quorvex.Bench;

/// <summary>
/// The largest size, in canvas pixels, at which the built-in player's session draws each image, against the
/// image's own size: an image drawn well below its size holds memory no window shows.
/// </summary>
public static class DrawnSizes
{
    public static int Run(TextWriter output, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "qx-drawn-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new HeadlessPlatform();
        platform.Open(new WindowOptions(TargetFps: 0), log);
        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(3), new BuildInfo(false, false));
        var game = new QuorvexGame();
        game.Start(engine);
        AutoplayPlayer.Attach(game);
        var renderer = (HeadlessRenderer)platform.Renderer;
        renderer.Capture = true;
        var largest = new Dictionary<Texture, (float W, float H)>();
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame();
            foreach (var c in renderer.LastFrame)
            {
                if (c.Kind != DrawKind.Texture || c.Texture is null || c.Tiled || c.SrcW == 0f || c.SrcH == 0f)
                    continue;

                // Canvas pixels per texture pixel, times the texture: the size the whole image would be drawn at.
                var w = MathF.Abs(c.W / c.SrcW) * c.Texture.Width;
                var h = MathF.Abs(c.H / c.SrcH) * c.Texture.Height;
                var old = largest.GetValueOrDefault(c.Texture);
                largest[c.Texture] = (MathF.Max(old.W, w), MathF.Max(old.H, h));
            }
        }

        output.WriteLine($"{"image",-36} {"own size",12} {"largest drawn",16} {"ratio",6}");
        foreach (var (image, t) in engine.Resources.Images.OrderBy(i => i.Image, StringComparer.Ordinal))
        {
            if (!largest.TryGetValue(t, out var d))
            {
                output.WriteLine($"{image,-36} {t.Width,5}x{t.Height,-6} {"not drawn",16}");
                continue;
            }

            var ratio = MathF.Max(d.W / t.Width, d.H / t.Height);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{image,-36} {t.Width,5}x{t.Height,-6} {d.W,7:F0}x{d.H,-8:F0} {ratio,6:F2}"));
        }

        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
