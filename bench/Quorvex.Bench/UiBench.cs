/*
 * Builds an artificial menu and measures it in four situations, one after another on the same
 * engine. Build returns the two objects Run works on: the element it moves and the list it drags.
 * Input is simulated by writing to the headless platform's pending state, which the next RunFrame
 * picks up, so each press or release is followed by a frame. The situations share this state, so
 * their order matters: the finger must be lifted before the keyboard case begins.
 */
using System.Diagnostics;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Input;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Bench;

/// <summary>
/// Frame cost of the UI alone, headless: a menu-like tree (panels, a masked list of 60 rows with labels, a
/// faded panel, an overlay canvas; 250 elements) in four situations — still, one element moving every
/// frame, a finger dragging the list, the keyboard focus ring shown. Each figure is the fastest and the
/// median of 40 batches of 250 frames, so a loaded machine's descheduling shows in the median, not the minimum.
/// </summary>
public static class UiBench
{
    private const int Batches = 40;
    /// <summary>
    /// A batch's time is divided by this, so a brief disturbance is spread over 250 frames and
    /// spoils one batch, not the whole result.
    /// </summary>
    private const int BatchFrames = 250;

    public static int Run(TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "qx-ui-bench-" + Environment.ProcessId);
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new HeadlessPlatform();
        platform.Open(new WindowOptions(TargetFps: 0), log);
        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(1), new BuildInfo(false, false));
        // Set before Build, so that the labels have a font from their first frame.
        engine.Ui.DefaultFont = new Font("bench.ttf", 1, 48);
        var (mover, list) = Build(engine);

        output.WriteLine($"Quorvex UI bench (headless): {Batches} batches of {BatchFrames} frames; ms per frame, fastest batch / median batch");
        // Does nothing per frame, giving the baseline for the other cases.
        Measure(output, engine, "still UI", _ => { });
        var step = 1f;
        Measure(output, engine, "one element moving", _ =>
        {
            // Flips before use, so the moves are -1, +1, -1 and so on: the element changes every
            // frame but never drifts from its place.
            step = -step;
            mover.AnchoredPosition += new Vec2(step, 0f);
        });
        // Read after the earlier frames have run, when the list has been laid out. Its centre is
        // where the finger goes down.
        var view = list.GetComponent<RectTransform>()!.Rect;
        var x = view.Center.X;
        var y = view.Center.Y;
        var map = engine.Input.Mapping;
        Press(platform, map.CanvasToWindow(new Vec2(x, y)), true);
        // Lets the UI see the press at the centre before the pointer starts to move, so that what
        // follows is a drag.
        engine.RunFrame();
        // The offset is a triangle wave over 120 frames: frame 0 gives 0, frame 59 gives 59, frame
        // 60 gives 60, frame 119 gives 1. It never jumps, so neighbouring frames differ by one
        // pixel.
        Measure(output, engine, "finger dragging the list", frame =>
        {
            // Up and down by 60 px: the list follows the finger every frame.
            var dy = (frame % 120) < 60 ? frame % 60 : 60 - (frame % 60);
            Press(platform, map.CanvasToWindow(new Vec2(x, y - dy)), true);
        });
        // Lifts the finger and runs a frame, so that the drag is over before Tab is pressed.
        Press(platform, map.CanvasToWindow(new Vec2(x, y)), false);
        engine.RunFrame();
        platform.Pending[Key.Tab] = true;
        engine.RunFrame();
        // Tab is down for exactly one frame; its release reaches the UI with the first warm-up
        // frame of the next measurement.
        platform.Pending[Key.Tab] = false;
        Measure(output, engine, "keyboard focus ring shown", _ => { });
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>
    /// Takes window coordinates, so callers convert from canvas coordinates first. Nothing happens
    /// until the next frame reads the pending input.
    /// </summary>
    private static void Press(HeadlessPlatform platform, Vec2 window, bool down)
    {
        platform.Pending.PointerPosition = window;
        platform.Pending.PointerDown = down;
    }

    private static void Measure(TextWriter output, Engine.Engine engine, string what, Action<int> perFrame)
    {
        var batches = new double[Batches];
        var frame = 0;
        // A thousand untimed frames first. The frame counter runs on into the batches, so a motion
        // based on it continues without a break.
        for (var i = 0; i < BatchFrames * 4; i++)
        {
            perFrame(frame++);
            engine.RunFrame();
        }

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (var b = 0; b < Batches; b++)
        {
            watch.Restart();
            for (var i = 0; i < BatchFrames; i++)
            {
                perFrame(frame++);
                engine.RunFrame();
            }

            batches[b] = watch.Elapsed.TotalMilliseconds / BatchFrames;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // After sorting, the first entry is the fastest batch and entry 20 the median, taken as
        // the upper of the two middle ones.
        Array.Sort(batches);
        output.WriteLine($"  {what,-26} {batches[0],7:F4} / {batches[Batches / 2],7:F4} ms   {bytes / (double)(Batches * BatchFrames):F1} bytes a frame");
    }

    private static (RectTransform Mover, GameObject List) Build(Engine.Engine engine)
    {
        var world = engine.World;
        var canvas = world.Create("Canvas");
        canvas.AddComponent<RectTransform>().Fill();
        canvas.AddComponent<Canvas>();
        // Callers give y as a distance downwards; it is negated here because the UI's y axis
        // points up.
        GameObject Element(string name, GameObject parent, float x, float y, float w, float h)
        {
            var go = world.Create(name, parent);
            go.AddComponent<RectTransform>().Set(new Vec2(0, 1), new Vec2(0, 1), new Vec2(0, 1), new Vec2(x, -y), new Vec2(w, h));
            return go;
        }

        Button Button(string name, GameObject parent, float x, float y, float w, float h, string text)
        {
            var go = Element(name, parent, x, y, w, h);
            go.AddComponent<Image>().Color = new Rgba(0.2f, 0.4f, 0.8f);
            var button = go.AddComponent<Button>();
            // An empty handler, so that the button has a subscriber as a real one would.
            button.Clicked += () => { };
            var label = Element("Text", go, 0, 0, w, h).AddComponent<Label>();
            label.FontSize = 32f;
            label.Alignment = TextAlignment.Center;
            label.Text = text;
            return button;
        }

        var header = Element("Header", canvas, 0, 0, 1080, 300);
        header.AddComponent<Image>().Color = new Rgba(0.1f, 0.1f, 0.1f);
        // Six buttons 175 apart; the last spans 895 to 1055 and still fits the header's width of
        // 1080.
        for (var i = 0; i < 6; i++)
            Button("Top" + i, header, 20 + (i * 175), 100, 160, 120, "<color=#FFD54A>" + i + "</color> item");
        var mover = Element("Moving", header, 20, 240, 300, 40);
        mover.AddComponent<Label>().Text = "Depth 1234 m";

        var list = Element("List", canvas, 40, 340, 1000, 1100);
        list.AddComponent<Image>().Color = new Rgba(0, 0, 0, 0.5f);
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<VerticalScrollView>();
        // Sixty rows of 110 make 6600, six times the list's height of 1100, so there is plenty to
        // scroll and most rows lie outside the mask.
        var content = Element("Content", list, 0, 0, 1000, 60 * 110);
        scroll.Content = content.GetComponent<RectTransform>();
        for (var i = 0; i < 60; i++)
            Button("Row" + i, content, 0, i * 110, 1000, 100, $"Row {i} with <color=#80FF80>a few words</color> to wrap");

        var faded = Element("Faded", canvas, 0, 1480, 1080, 440);
        faded.AddComponent<CanvasGroup>().Alpha = 0.6f;
        // Two rows of four: button 5 is in column 1, row 1, at (280, 220).
        for (var i = 0; i < 8; i++)
            Button("Bottom" + i, faded, 20 + (i % 4 * 260), 20 + (i / 4 * 200), 240, 180, "Tab " + i);

        var overlay = world.Create("Overlay");
        overlay.AddComponent<RectTransform>().Fill();
        overlay.AddComponent<Canvas>().SortingOrder = 10;
        var hidden = Element("Hidden", overlay, 0, 0, 1080, 1920);
        hidden.AddComponent<Image>().Color = new Rgba(0, 0, 0, 0.7f);
        // Stays in the tree but inactive, like a closed dialog; the toast beside it is left
        // active, so the overlay canvas still has something to draw.
        hidden.SetActive(false);
        var toast = Element("Toast", overlay, 340, 1800, 400, 80);
        toast.AddComponent<Image>().Color = new Rgba(1, 1, 1, 0.9f);
        return (mover.GetComponent<RectTransform>()!, list);
    }
}
