/*
 * A minimal application exercises the engine without the game's own content. Start builds a world
 * sprite and a canvas with a title and a button, and the button's listener updates Presses and the
 * caption. WriteReport then puts the count into the run's report, which is how a test outside the
 * scene learns that a press arrived. Fonts and sprites are taken from the assets folder when
 * present, with fallbacks so that the scene also starts without them.
 */
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// A scene of its own for the executable's tests: a turning sprite, a label with the Polish
/// letters and a button that counts its presses.
/// </summary>
public sealed class TestScene : IGameApplication
{
    public const string PolishSample = "Zażółć gęślą jaźń";
    public const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// Null until Start has created the caption, which is why ShowPresses checks it.
    /// </summary>
    private Label? counter;

    public int Presses { get; private set; }

    public string? StateName => nameof(TestScene);

    public void Start(Engine.Engine engine)
    {
        engine.Camera.Background = new Rgba(0.08f, 0.1f, 0.16f);
        // The labels below set no font of their own and rely on this default.
        engine.Ui.DefaultFont = LoadFont(engine);

        var sprite = engine.World.Create("Sprite");
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = FirstSprite(engine);
        sprite.Transform.LocalPosition = new Vec2(0f, 2f);
        sprite.Transform.LocalScale = new Vec2(2f, 2f);
        sprite.AddComponent<TestSceneSpinner>();

        var root = engine.World.Create("Canvas");
        root.AddComponent<RectTransform>().Fill();
        root.AddComponent<Canvas>();

        var title = engine.World.Create("Title", root);
        var titleRect = title.AddComponent<RectTransform>();
        // The anchors span the canvas's width at half its height, so SizeDelta is relative across
        // and absolute down: on a canvas 1080 wide, -80 leaves 1000, with a height of 120. A
        // negative y offset moves the title below the middle.
        titleRect.AnchorMin = new Vec2(0f, 0.5f);
        titleRect.AnchorMax = new Vec2(1f, 0.5f);
        titleRect.SizeDelta = new Vec2(-80f, 120f);
        titleRect.AnchoredPosition = new Vec2(0f, -120f);
        var label = title.AddComponent<Label>();
        label.Text = "<color=#FFD54A>" + PolishSample + "</color>";
        label.FontSize = 72f;
        label.Alignment = TextAlignment.Center;

        // Scripts click the button by this object name, and the headless test also taps its centre
        // by coordinates. Renaming or moving it breaks those scripts.
        var button = engine.World.Create("PressMe", root);
        var buttonRect = button.AddComponent<RectTransform>();
        buttonRect.SizeDelta = new Vec2(640f, 180f);
        buttonRect.AnchoredPosition = new Vec2(0f, -420f);
        var image = button.AddComponent<Image>();
        image.Color = new Rgba(0.2f, 0.55f, 0.95f);
        // Without the shipped image the button stays a plain blue rectangle. With it, the tint
        // goes back to white so that the sprite keeps its own colours.
        if (engine.Resources.SpriteExists("ui/ButtonNormal"))
        {
            image.Sprite = engine.Resources.Sprite("ui/ButtonNormal");
            image.Type = ImageType.Sliced;
            image.Color = Rgba.White;
        }

        var press = button.AddComponent<Button>();
        press.AddListener(OnPressed);

        var caption = engine.World.Create("Caption", button);
        caption.AddComponent<RectTransform>().Fill();
        counter = caption.AddComponent<Label>();
        counter.FontSize = 56f;
        counter.Alignment = TextAlignment.Center;
        // Gives the caption its first text, as no press has happened yet to do so.
        ShowPresses();
    }

    private void OnPressed()
    {
        Presses++;
        ShowPresses();
    }

    private void ShowPresses()
    {
        if (counter is not null)
            counter.Text = Presses == 0 ? "Naciśnij mnie" : $"Naciśnięto: {Presses}";
    }

    /// <summary>
    /// Writes a named property, so the caller must have a JSON object open at that point. The tests
    /// read it from the root of the report.
    /// </summary>
    public void WriteReport(Utf8JsonWriter writer) => writer.WriteNumber("testScenePresses", Presses);

    /// <summary>The shipped font if there is one, else the system's DejaVu Sans, else none (labels then draw nothing).</summary>
    private static Font? LoadFont(Engine.Engine engine)
    {
        var fonts = Path.Combine(engine.Assets.Root, "fonts");
        // Files are sorted by ordinal name because the order of a directory listing isn't
        // guaranteed; the same folder then gives the same font on each machine.
        var path = Directory.Exists(fonts) ? Directory.EnumerateFiles(fonts, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault() : null;
        path ??= File.Exists(SystemFont) ? SystemFont : null;
        if (path is null)
        {
            engine.Log.Warning("No font found in the assets folder; the test scene shows no text.");
            return null;
        }

        // Collects the distinct code points of the sample and the caption words, so a letter used
        // several times is passed to the font loader once.
        var letters = (PolishSample + "Naciśnij mnieNaciśnięto").EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        return engine.Renderer.LoadFont(path, 96, letters);
    }

    /// <summary>Any shipped sprite; without one the spinner is a plain square.</summary>
    private static Sprite FirstSprite(Engine.Engine engine)
    {
        var sprites = Path.Combine(engine.Assets.Root, "sprites");
        if (Directory.Exists(sprites))
        {
            var crystal = Path.Combine(sprites, "crystals", "Amber.png");
            // Prefers one known crystal, and otherwise takes the first PNG by ordinal path
            // anywhere under the folder. An existing but empty folder gives null and falls through
            // to the square.
            var png = File.Exists(crystal) ? crystal : Directory.EnumerateFiles(sprites, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault();
            if (png is not null)
            {
                // Turns the file path into a resource name: relative to the sprites folder,
                // without extension and with forward slashes on any system, as in crystals/Amber.
                var name = Path.ChangeExtension(Path.GetRelativePath(sprites, png), null).Replace('\\', '/');
                return engine.Resources.Sprite(name);
            }
        }

        return new Sprite("square", Square(engine), 0, 0, 1, 1, new Vec2(0.5f, 0.5f), 1f / 1.5f);
    }

    private static Texture Square(Engine.Engine engine)
    {
        // The texture loader is given a path, so the embedded image is first written to the data
        // folder. A later run with the same folder reuses the file.
        var path = engine.Data.Combine("test-square.png");
        if (!File.Exists(path))
            File.WriteAllBytes(path, Convert.FromBase64String(WhitePixelPng));
        return engine.Renderer.LoadTexture(path);
    }

    /// <summary>A 1×1 white PNG.</summary>
    private const string WhitePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAAC0lEQVR4nGP4DwQACfsD/fteaysAAAAASUVORK5CYII=";
}
