/*
 * Picks one benchmark from the command line and, when no other mode matches, measures the busy
 * scene itself. Main tests the switches in a fixed order and the first match wins, so a new switch
 * must be placed with care. The busy scene is built once by Build, run for a fifth of the frame
 * count as warm-up, then timed on the same engine, with wall time and allocations taken around the
 * whole loop and divided by the frames.
 */
using System.Diagnostics;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Bench;

/// <summary>
/// Frame cost and allocations of a busy scene (1,000 moving sprites, 200 UI elements), headless by default,
/// in the real window with --busy --window; --window alone compares the game's window with a bare raylib
/// program (run both under xvfb-run -a where there is no display).
/// </summary>
public static class Program
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Sprites = 1000;
    private const int UiImages = 100;
    private const int UiLabels = 100;

    public static int Main(string[] args)
    {
        // Tested first because the arguments after --peer belong to the peer and could hold
        // switches that the tests below would catch.
        if (args.Length > 1 && args[0] == "--peer")
            return WindowBench.Peer(args[1..]);
        if (args.Length == 3 && args[0] == "--compare-shots")
            return Screenshots.Report(args[1], args[2], Console.Out);
        if (args.Contains("--decode"))
            return DecodeBench.Run(Console.Out, 9);
        // With --busy as well, --window falls through to the busy scene at the end of Main, unless
        // a switch in between matches.
        if (args.Contains("--window") && !args.Contains("--busy"))
            return WindowBench.Run(args, Console.Out);
        if (args.Contains("--alloc-trace"))
            return AllocationTrace.Run(Console.Out, 216000);
        if (args.Contains("--ui"))
            return UiBench.Run(Console.Out);
        if (args.Contains("--drawn-sizes"))
            return DrawnSizes.Run(Console.Out, 36000);
        if (args.Contains("--jit-trace"))
            return JitTrace.Run(Console.Out, 36000, warmUp: !args.Contains("--no-warmup"));
        if (args.Contains("--run"))
            return RunBench.Run(Console.Out, warmUp: !args.Contains("--no-warmup"));
        if (args.Contains("--save"))
        {
            // SaveBench.Run returns nothing, so the exit code is given here; a failure in it
            // leaves as an exception.
            SaveBench.Run(Console.Out);
            return 0;
        }

        var window = args.Contains("--window");
        // The window gets 600 measured frames after 120 of warm-up, headless 5000 after 1000.
        var frames = window ? 600 : 5000;
        var data = Path.Combine(Path.GetTempPath(), "qx-bench-" + Environment.ProcessId);
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        IPlatform platform = window ? new RaylibPlatform() : new HeadlessPlatform();
        try
        {
            // Uncapped: the window figure is what a frame costs, not the 60 fps pacing.
            platform.Open(new WindowOptions(TargetFps: 0), log);
        }
        catch (PlatformUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            // Exit code 2 tells a platform that cannot open from a finished run, which gives 0.
            return 2;
        }

        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(1), new BuildInfo(false, false));
        var sprite = Build(engine);

        for (var i = 0; i < frames / 5; i++)
            engine.RunFrame();
        // Clears the garbage of building and warming up, so that it does not bring on collections
        // inside the measured loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var gcBefore = GC.CollectionCount(0);
        // Counts this thread's allocations only; what another thread allocates during the frames
        // is not in the figure.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            engine.RunFrame();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;

        // A mean over the loop: 5000 frames in 2500 ms give 0.5 ms each, or 3.0 % of BudgetMs.
        var ms = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"Quorvex bench ({(window ? "window, software OpenGL under the virtual display" : "headless")}): {Sprites} sprites, {UiImages + UiLabels} UI elements, {frames} frames after {frames / 5} warm-up");
        Console.WriteLine($"  wall time per frame     {ms,8:F3} ms   {ms / BudgetMs,6:P1} of the 16.7 ms budget");
        Console.WriteLine($"  engine frame cost mean  {engine.Stats.MeanMs,8:F3} ms   p99 {engine.Stats.PercentileMs(0.99):F3} ms (update and draw, all frames)");
        Console.WriteLine($"  allocated per frame     {bytes / (double)frames,8:F1} bytes  ({gcs} gen-0 collections)");
        Console.WriteLine($"  draw commands per frame {engine.DrawList.Count,8}   sprite {sprite.Name} {sprite.Width}x{sprite.Height} px");
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so the catch below covers that case too.
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>
    /// Fills the world with the sprites and the UI, and returns the sprite they share so that Main
    /// can name it in the report.
    /// </summary>
    private static Sprite Build(Engine.Engine engine)
    {
        var sprite = FindSprite(engine);
        for (var i = 0; i < Sprites; i++)
        {
            var go = engine.World.Create("Sprite" + i);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Spreads the sprites over seven sorting orders, 0 to 6, with neighbours in creation
            // order on different ones.
            r.SortingOrder = i % 7;
            go.Transform.LocalPosition = new Vec2(engine.Random.Range(-3f, 3f), engine.Random.Range(-5f, 5f));
            go.Transform.LocalScale = new Vec2(0.4f, 0.4f);
            // Staggered phases keep the sprites from swaying in step, since Drifter moves each by
            // the sine of its phase.
            go.AddComponent<Drifter>().Phase = i * 0.37f;
        }

        var fonts = Path.Combine(engine.Assets.Root, "fonts");
        var ttf = Directory.Exists(fonts) ? Directory.EnumerateFiles(fonts, "*.ttf").FirstOrDefault() : null;
        // Without a fonts folder or a .ttf in it the default font is left as it is, and the labels
        // are still created.
        if (ttf is not null)
            engine.Ui.DefaultFont = engine.Renderer.LoadFont(ttf, 64, []);

        var canvas = engine.World.Create("Canvas");
        canvas.AddComponent<RectTransform>().Fill();
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < UiImages; i++)
        {
            var go = engine.World.Create("Image" + i, canvas);
            var rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new Vec2(90f, 90f);
            // Ten images to a row, 100 apart, so 90-wide images leave gaps of 10. Image 37 is in
            // column 7 of row 3, at (250, -150).
            rect.AnchoredPosition = new Vec2(-450f + (i % 10 * 100f), -450f + (i / 10 * 100f));
            go.AddComponent<Image>().Color = new Rgba(0.2f, 0.5f, 0.9f, 0.8f);
        }

        for (var i = 0; i < UiLabels; i++)
        {
            var go = engine.World.Create("Label" + i, canvas);
            var rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new Vec2(500f, 40f);
            // Even labels go left and odd ones right, two to a row, with rows 36 apart: label 5 is
            // at (270, 828) and the last, 99, at (270, -864).
            rect.AnchoredPosition = new Vec2(i % 2 == 0 ? -270f : 270f, 900f - (i / 2 * 36f));
            var label = go.AddComponent<Label>();
            label.FontSize = 28f;
            label.Text = $"<color=#FFD54A>Głębokość</color> {i * 137} m";
        }

        return sprite;
    }

    /// <summary>
    /// Chooses the sprite by file size, with the path breaking ties, so the same assets give the
    /// same sprite and runs stay comparable.
    /// </summary>
    private static Sprite FindSprite(Engine.Engine engine)
    {
        var sprites = Path.Combine(engine.Assets.Root, "sprites");
        // A sprite-sized image (the smallest shipped PNG over 1 KB), not a full-screen background.
        var png = Directory.Exists(sprites)
            ? Directory.EnumerateFiles(sprites, "*.png", SearchOption.AllDirectories).Select(f => new FileInfo(f))
                .Where(f => f.Length > 1024).OrderBy(f => f.Length).ThenBy(f => f.FullName, StringComparer.Ordinal).FirstOrDefault()?.FullName
            : null;
        if (png is null)
            throw new FileNotFoundException($"The bench draws a sprite from {sprites}; none found.");
        // The resource name is the path below the sprites folder without its extension:
        // ui/coin.png would be asked for as ui/coin.
        return engine.Resources.Sprite(Path.ChangeExtension(Path.GetRelativePath(sprites, png), null));
    }
}
