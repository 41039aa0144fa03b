/*
 * Checks that a scene's canvas size reaches layout, input, camera and drawing, and that a bad size
 * is refused. Load writes the given JSON to a temporary scene folder and runs it through
 * SceneLoader, which sets the engine's canvas. Tests then step a headless engine, feed the pointer
 * through the platform's pending input, and read back the draw commands that the renderer
 * captured. The expected numbers are in canvas pixels with y running downwards, except where a
 * window point is named.
 */
using System.Text.Json;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests;

/// <summary>The canvas is the scene's: a landscape scene lays out, hit-tests, letterboxes and draws in its own canvas.</summary>
public sealed class CanvasSizeTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-canvas-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;

    public CanvasSizeTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        engine = new Engine(new HeadlessPlatform(), new EngineLog { WriteToConsole = false }, new DataFolder(root), new AssetFolder(root), new RandomSource(1), new BuildInfo(false, false));
        engine.Ui.DefaultFont = new Font("test.ttf", 1, 32);
    }

    /// <summary>
    /// The cast holds because the constructor hands the engine this platform. It gives tests the
    /// window size, pending input and captured frames.
    /// </summary>
    private HeadlessPlatform Platform => (HeadlessPlatform)engine.Platform;

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    private List<GameObject> Load(string json)
    {
        // Overwrites the scene of an earlier call. The loader gets the folder and the file name
        // separately, and errors name the file as scene/main.json.
        File.WriteAllText(Path.Combine(root, "scene", "main.json"), json);
        return new SceneLoader(engine.World, new DataContext(new TypeRegistry(typeof(CanvasSizeTests).Assembly), engine.Resources), Path.Combine(root, "scene")).Load("main.json");
    }

    // A full-canvas backdrop and a button in the bottom-right corner, 200×100.
    private const string LandscapeScene = """
        {
          "canvas": { "width": 1920, "height": 1080 },
          "objects": [
            { "name": "Canvas", "rect": {}, "components": [ { "$type": "Canvas" } ], "children": [
              { "name": "Backdrop", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "components": [ { "$type": "Image", "color": "#203040" } ] },
              { "name": "Corner", "rect": { "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "sizeDelta": [200, 100] },
                "components": [ { "$type": "Image" }, { "$type": "Button" } ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// A click takes a press and a release seen in different frames, hence two frames. The point is
    /// converted with the mapping current at the time of the call, so after a resize or a load a
    /// frame has to run before tapping.
    /// </summary>
    private void TapCanvas(Vec2 canvasPoint)
    {
        Platform.Pending.PointerPosition = engine.Input.Mapping.CanvasToWindow(canvasPoint);
        Platform.Pending.PointerDown = true;
        engine.RunFrame();
        Platform.Pending.PointerDown = false;
        engine.RunFrame();
    }

    [Fact]
    public void A_landscape_scene_lays_out_hit_tests_letterboxes_and_draws_in_its_own_canvas()
    {
        // A portrait window: the landscape canvas gets bars above and below.
        Platform.Resize(540, 960);
        Load(LandscapeScene);
        var corner = engine.World.Find("Canvas/Corner")!;
        var clicks = 0;
        corner.GetComponent<Button>()!.Clicked += () => clicks++;

        // Checked before any frame has run: loading alone switches the canvas, the camera's aspect
        // and the layout.
        Assert.Equal(new CanvasSize(1920, 1080), engine.Canvas);
        Assert.Equal(CanvasOrientation.Landscape, engine.Canvas.Orientation);
        Assert.Equal(16f / 9f, engine.Camera.Aspect, 5);
        // Anchors and pivot count y upwards while the resulting rectangle counts it downwards. The
        // button is flush with the right and bottom edges, so it begins at 1920 - 200 = 1720 and
        // 1080 - 100 = 980.
        Assert.Equal(new UiRect(1720, 980, 200, 100), corner.GetComponent<RectTransform>()!.Rect);

        engine.RunFrame();
        var map = engine.Input.Mapping;
        Assert.Equal(540f / 1920f, map.Scale, 5);
        Assert.Equal(0f, map.OffsetX, 3);
        // The scale is 540 / 1920 = 0.28125, so the canvas is 303.75 window pixels high and the
        // rest is split into two bars of 328.125 each.
        Assert.Equal((960f - (1080f * 540f / 1920f)) / 2f, map.OffsetY, 3);
        // y = 100 falls in the upper bar and y = 480 in the middle of the canvas; x is the centre
        // both times.
        Assert.False(map.ContainsWindowPoint(new Vec2(270, 100)));
        Assert.True(map.ContainsWindowPoint(new Vec2(270, 480)));

        // The corner of this canvas: in a 1080×1920 canvas the same point would lie off it.
        TapCanvas(new Vec2(1900, 1070));
        Assert.Equal(1, clicks);
        // Compared to two decimals because the point has gone to window pixels and back.
        Assert.Equal(1900f, engine.Input.PointerCanvasPosition.X, 2);
        Assert.Equal(1070f, engine.Input.PointerCanvasPosition.Y, 2);
        // 20 pixels left of the button's edge but over the backdrop, so the count must stay at 1.
        TapCanvas(new Vec2(1700, 1070));
        Assert.Equal(1, clicks);

        var renderer = Platform.HeadlessRenderer;
        // Capture is switched on only now, and the frame after it is the one examined.
        renderer.Capture = true;
        engine.RunFrame();
        Assert.Equal(new CanvasSize(1920, 1080), renderer.LastCanvas);
        var backdrop = renderer.LastFrame.Single(c => c.Source == "Backdrop");
        Assert.Equal((0f, 0f, 1920f, 1080f), (backdrop.X, backdrop.Y, backdrop.W, backdrop.H));
        var drawn = renderer.LastFrame.Single(c => c.Source == "Corner");
        Assert.Equal((1720f, 980f, 200f, 100f), (drawn.X, drawn.Y, drawn.W, drawn.H));
    }

    [Fact]
    public void World_sprites_follow_the_canvas_and_its_aspect()
    {
        Load("""{ "canvas": { "width": 1920, "height": 1080 }, "objects": [] }""");
        var texture = new Texture("rock.png", 0, 100, 100);
        var rock = engine.World.Create("Rock");
        rock.AddComponent<SpriteRenderer>().Sprite = new Sprite("rock", texture, 0, 0, 100, 100, new Vec2(0.5f, 0.5f), 100);
        // A viewport x of 1 is the right edge of the view and 0.5 is half height. The camera turns
        // that into a world position using its aspect, so a camera still set for another canvas
        // would put the rock elsewhere.
        rock.Transform.Position = engine.Camera.ViewportToWorldPoint(new Vec2(1f, 0.5f));
        var renderer = Platform.HeadlessRenderer;
        renderer.Capture = true;

        engine.RunFrame();

        // The view's right edge is the canvas's right edge, 1920 pixels out, half way down.
        var c = renderer.LastFrame.Single(d => d.Kind == DrawKind.Texture);
        // The command carries the point where the sprite's position lands, with no half width
        // taken off.
        Assert.Equal(1920f, c.X, 2);
        Assert.Equal(540f, c.Y, 2);
    }

    [Fact]
    public void A_scene_without_a_canvas_keeps_the_engine_s_and_a_script_s_pointer_rests_at_its_centre()
    {
        Load("""{ "objects": [] }""");
        Assert.Equal(CanvasSize.Default, engine.Canvas);
        Assert.Equal(CanvasOrientation.Portrait, engine.Canvas.Orientation);

        // A square unlike the default in both sides, so a pointer resting at the default canvas's
        // centre would not pass for (400, 400).
        engine.Canvas = new CanvasSize(800, 800);
        Assert.Equal(CanvasOrientation.Square, engine.Canvas.Orientation);
        var file = Path.Combine(root, "idle.txt");
        // The script presses a key and says nothing about the pointer, so the position read below
        // is the one a script starts with.
        File.WriteAllText(file, "0 key Space down\n");
        Quorvex.Engine.Scripting.ScriptRunner.Load(file).Attach(engine);
        engine.RunFrame();
        Assert.Equal(new Vec2(400, 400), engine.Input.PointerCanvasPosition);
    }

    [Theory]
    [InlineData("""[1920, 1080]""", "canvas", "expected an object")]
    [InlineData("""{ "width": 1920 }""", "canvas.height", "is missing")]
    [InlineData("""{ "height": 1080 }""", "canvas.width", "is missing")]
    [InlineData("""{ "width": 1920.5, "height": 1080 }""", "canvas.width", "whole number")]
    [InlineData("""{ "width": "1920", "height": 1080 }""", "canvas.width", "whole number")]
    [InlineData("""{ "width": 0, "height": 1080 }""", "canvas.width", "outside 100..16384")]
    [InlineData("""{ "width": 1920, "height": 99999 }""", "canvas.height", "outside 100..16384")]
    [InlineData("""{ "width": 1920, "height": 1080, "depth": 3 }""", "canvas.depth", "no such field")]
    public void A_broken_canvas_names_the_scene_file_and_the_field_and_changes_nothing(string canvas, string field, string problem)
    {
        // With two dollar signs only doubled braces are filled in, and the single ones stay as
        // JSON.
        var e = Assert.Throws<DataException>(() => Load($$"""{ "canvas": {{canvas}}, "objects": [] }"""));

        Assert.Equal("scene/main.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // Still the default, so the size must be checked in full before the engine's canvas is
        // touched, even when one side was valid.
        Assert.Equal(CanvasSize.Default, engine.Canvas);
    }

    [Theory]
    [InlineData(1080, 1920, CanvasOrientation.Portrait)]
    [InlineData(1920, 1080, CanvasOrientation.Landscape)]
    [InlineData(100, 100, CanvasOrientation.Square)]
    public void The_orientation_follows_the_sides(int width, int height, CanvasOrientation orientation)
    {
        // The case of 100 by 100 also shows that the lowest permitted side is accepted.
        using var doc = JsonDocument.Parse($$"""{ "width": {{width}}, "height": {{height}} }""");

        Assert.Equal(orientation, CanvasSize.FromData(doc.RootElement, "f", "canvas").Orientation);
    }

    [Fact]
    public void The_engine_refuses_an_empty_canvas()
    {
        // A default value never went through the constructor's range check, so the setter has to
        // refuse it itself.
        Assert.Throws<ArgumentException>(() => engine.Canvas = default);
        // 99 is one below the smallest permitted side. Assert.Throws wants the exact exception
        // type, so the two checks cannot swap theirs.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CanvasSize(99, 1000));
    }
}
