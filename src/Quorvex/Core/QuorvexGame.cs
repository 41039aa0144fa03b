using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Localization;

namespace Quorvex.Core;

/// <summary>
/// The composition root: loads the designer data, builds the scene from assets/scene and lets the
/// application controller start. Nothing else in the game reads data files.
/// </summary>
public sealed class QuorvexGame
{
    public const string SceneFile = "scene.json";

    private EngineHost? engine;

    public AssetDatabase Assets { get; private set; } = null!;
    public DataContext Data { get; private set; } = null!;
    public MainController Controller { get; private set; } = null!;
    public IReadOnlyList<GameObject> Roots { get; private set; } = [];

    public EngineHost Engine => engine ?? throw new InvalidOperationException("The game is not started.");

    public string? StateName => Controller?.CurrentState?.GetType().Name;

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteNumber("stateChanges", Controller?.StateChanges ?? 0);
        writer.WriteString("language", Localization.Translator.TranslationLanguageToLanguageKey(Controller?.Translator.CurrentTranslationLanguage ?? Localization.TranslationLanguage.En));
        writer.WriteStartObject("audio");
        var music = Controller?.AudioManager.CurrentMusicClip;
        if (music is null)
            writer.WriteNull("music");
        else
            writer.WriteString("music", music.Name);
        writer.WriteNumber("sounds", Controller?.AudioManager.SoundsPlayed ?? 0);
        writer.WriteEndObject();
        if (Controller is not null)
        {
            foreach (var section in Controller.ReportSections)
                section.Write(writer);
        }
    }

    /// <summary>Loads every asset file; throws <see cref="DataException"/> naming the broken file and field.</summary>
    public static AssetDatabase LoadAssets(EngineHost engine, DataContext context)
    {
        var db = new AssetDatabase(context);
        db.LoadFolder(Path.Combine(engine.Assets.Root, "data"));
        db.NotifyLoaded(engine.Log);
        return db;
    }

    public static DataContext CreateContext(EngineHost engine)
    {
        var context = new DataContext(new TypeRegistry(typeof(QuorvexGame).Assembly), engine.Resources);
        var table = engine.Assets.Exists("translations.txt") ? engine.Assets.ReadText("translations.txt") : "";
        // The data folder's letters too: notices show paths in it, and a letter missing from the atlas shows as "?".
        context.FontCodepoints = FontGlyphs.Collect(FontGlyphs.Polish + "×−–—…•°·" + table + engine.Data.Path);
        var animations = engine.Resources.Animations;
        context.Resolvers[typeof(Quorvex.Engine.Animation.AnimatorController)] = name => animations.Controller(name);
        context.Resolvers[typeof(Quorvex.Engine.Animation.AnimationClip)] = name => animations.Clip(name);
        return context;
    }

    public void Start(EngineHost engine)
    {
        this.engine = engine;
        ReadSpriteManifest(engine);
        Data = CreateContext(engine);
        Assets = LoadAssets(engine, Data);
        var loader = new SceneLoader(engine.World, Data, Path.Combine(engine.Assets.Root, "scene"))
        {
            BeforeBuild = root => ApplySceneSettings(engine, root),
        };
        Roots = loader.Load(SceneFile);
        Controller = FindController(Roots) ?? throw new DataException("scene/" + SceneFile, "", "the scene has no MainController.");
        if (Controller.StartupError is { } error)
            throw new StartupException(StartupMessage(error), error);
    }

    /// <summary>What the player reads when the start-up stopped: the file and line or field, no type names.</summary>
    public static string StartupMessage(Exception error) => error switch
    {
        // The table's own numbers count from the first line after the header; the editor's line is one more.
        TranslationFileException t => string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{t.File}, line {t.Line + 1}: {t.Message.TrimEnd('.')} (counted from the first line after the header)."),
        _ => error.Message,
    };

    private static MainController? FindController(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<MainController>(includeInactive: true) is { } c)
                return c;
        }

        return null;
    }

    private void ApplySceneSettings(EngineHost engine, JsonObject root)
    {
        if (root["camera"] is JsonObject camera)
        {
            using var doc = JsonDocument.Parse(camera.ToJsonString());
            DataReader.Populate(engine.Camera, doc.RootElement, new DataContext(Data.Types, null), "scene/" + SceneFile, "camera");
        }

        if (root["ui"] is JsonObject ui && ui["font"] is JsonValue font && font.TryGetValue<string>(out var fontPath))
        {
            try
            {
                engine.Ui.DefaultFont = engine.Resources.Font(fontPath, Data.FontBaseSize, Data.FontCodepoints);
            }
            catch (FileNotFoundException e)
            {
                throw new DataException("scene/" + SceneFile, "ui.font", e.Message, e);
            }
        }
    }

    /// <summary>Nine-slice borders and pixels per unit of the generated images, from their manifest.</summary>
    public static void ReadSpriteManifest(EngineHost engine)
    {
        const string manifest = "sprites/manifest.json";
        if (!engine.Assets.Exists(manifest))
            return;
        try
        {
            ReadSpriteManifest(engine, engine.Assets.ReadText(manifest));
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            throw new DataException(manifest, "", $"not valid JSON{line}", e);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            // A property missing or of the wrong kind; the message of JsonElement names which.
            throw new DataException(manifest, "images", e.Message, e);
        }
    }

    private static void ReadSpriteManifest(EngineHost engine, string text)
    {
        using var doc = JsonDocument.Parse(text);
        var ppu = doc.RootElement.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : Resources.DefaultPixelsPerUnit;
        if (!doc.RootElement.TryGetProperty("images", out var images))
            return;
        foreach (var image in images.EnumerateArray())
        {
            var path = image.GetProperty("path").GetString() ?? "";
            if (!path.StartsWith("sprites/", StringComparison.Ordinal) || !path.EndsWith(".png", StringComparison.Ordinal))
                continue;
            var name = path["sprites/".Length..^".png".Length];
            var border = default((float, float, float, float));
            if (image.TryGetProperty("nineSlice", out var n))
                border = (n.GetProperty("left").GetSingle(), n.GetProperty("bottom").GetSingle(), n.GetProperty("right").GetSingle(), n.GetProperty("top").GetSingle());
            var pivot = image.TryGetProperty("pivot", out var pv) ? new Vec2(pv[0].GetSingle(), pv[1].GetSingle()) : new Vec2(0.5f, 0.5f);
            engine.Resources.SpriteSettings[name] = new SpriteSettings(pivot, ppu, border);
        }
    }
}
