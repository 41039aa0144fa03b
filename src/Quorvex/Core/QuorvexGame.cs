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

    /// <summary>The process is ending: a run in progress is left as its menu button leaves it, without the curtain.</summary>
    public void OnQuit() => Controller?.OnQuit();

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
        var table = "";
        try
        {
            if (engine.Assets.Exists("translations.txt"))
                table = engine.Assets.ReadText("translations.txt");
        }
        catch (Quorvex.Engine.Storage.AssetFileException)
        {
            // A table that is not text is the translator's to report, where it loads it; its bytes are no letters.
        }

        context.FontCodepoints = FontGlyphs.Collect(FontGlyphs.Polish + "×−–—…•°·" + table);

        // Notices show paths in the data folder: its letters go into the atlas where the font has them, and
        // those it lacks are shown by their codes. A player's folder name never keeps the game from starting.
        context.FontWantedCodepoints = FontGlyphs.Collect(engine.Data.Path);
        var animations = engine.Resources.Animations;
        context.Resolvers[typeof(Quorvex.Engine.Animation.AnimatorController)] = name => animations.Controller(name);
        context.Resolvers[typeof(Quorvex.Engine.Animation.AnimationClip)] = name => animations.Clip(name);
        return context;
    }

    public void Start(EngineHost engine)
    {
        this.engine = engine;
        ReadSpriteManifest(engine);

        // Before the images register, so that the resident ones and the first screen's are fetched as they do.
        engine.Resources.Residency = ReadTextureResidency(engine);
        engine.Resources.EnterScreen(nameof(Menu.MenuState));
        Data = CreateContext(engine);
        engine.Resources.DeferImageDataChecks = true;
        try
        {
            Assets = LoadAssets(engine, Data);
            SceneLoader loader = null!;
            loader = new SceneLoader(engine.World, Data, Path.Combine(engine.Assets.Root, "scene"))
            {
                BeforeBuild = root => ApplySceneSettings(engine, Data, root),
                AfterBuild = roots => RefuseInvalid(engine, roots, loader),
            };
            Roots = loader.Load(SceneFile);
        }
        catch
        {
            // The data's own error is the one to report; the workers' results no longer matter.
            engine.Resources.AbandonChecks();
            throw;
        }

        // A broken image is refused before the first frame, whichever worker found it.
        engine.Resources.CompleteChecks();

        engine.Log.Message(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Checked {engine.Resources.CheckedFiles} image, sound and font files in {engine.Resources.CheckTime.TotalMilliseconds:F0} ms."));
        Controller = FindController(Roots) ?? throw new DataException("scene/" + SceneFile, "", "the scene has no MainController.");
        if (Controller.StartupError is { } error)
            throw new StartupException(StartupMessage(error), error);
    }

    /// <summary>
    /// The designer rules, before anything wakes: what --validate calls an error stops the start with the
    /// first such message (all of them are in the log).
    /// </summary>
    private void RefuseInvalid(EngineHost engine, IReadOnlyList<GameObject> roots, SceneLoader loader)
    {
        var first = Checked(engine.Log, log =>
        {
            Assets.Validate(log);
            DesignerChecks.RunScene(roots, loader, log);
            if (engine.Resources.Residency is { } residency)
                ValidateTextureResidency(engine, residency, log);
        });
        first ??= IncompleteTable(engine, roots);
        if (first is not null)
            throw new StartupException(first + " (run --validate for every problem)", new InvalidDataException(first));
    }

    /// <summary>
    /// A table that reads cleanly may still lack texts, and the player would read raw keys; a table that does
    /// not read is left to the translator's own start-up error.
    /// </summary>
    private string? IncompleteTable(EngineHost engine, IReadOnlyList<GameObject> roots)
    {
        var table = FindController(roots)?.Translator?.TranslationsFile;
        if (table is null || !DesignerChecks.TableReads(table))
            return null;
        var asked = DesignerChecks.KeysAskedFor(Assets.All, roots);
        return Checked(engine.Log, log => DesignerChecks.RunTable(table.Name, table.Text, asked, log));
    }

    /// <summary>Runs checks into the log; gives the first error they logged, or null.</summary>
    private static string? Checked(EngineLog target, Action<EngineLog> checks)
    {
        string? first = null;
        using var log = new EngineLog { WriteToConsole = false };
        log.Written += (level, text) =>
        {
            target.Write(level, text);
            if (level == LogLevel.Error)
                first ??= text;
        };
        checks(log);
        return first;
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

    /// <summary>The main scene file's own sections: the camera and the UI font.</summary>
    public static void ApplySceneSettings(EngineHost engine, DataContext data, JsonObject root)
    {
        if (root["camera"] is JsonObject camera)
        {
            using var doc = JsonDocument.Parse(camera.ToJsonString());
            DataReader.Populate(engine.Camera, doc.RootElement, new DataContext(data.Types, null), "scene/" + SceneFile, "camera");
        }

        if (root["ui"] is JsonObject ui && ui["font"] is JsonValue font && font.TryGetValue<string>(out var fontPath))
        {
            try
            {
                engine.Ui.DefaultFont = engine.Resources.Font(fontPath, data.FontBaseSize, data.FontCodepoints, data.FontWantedCodepoints);
            }
            catch (IOException e)
            {
                // Missing, or refused by our font check.
                throw new DataException("scene/" + SceneFile, "ui.font", e.Message, e);
            }
        }
    }

    /// <summary>Which images stay loaded and which each screen loads: designer data beside the scene.</summary>
    public const string TexturesFile = "scene/textures.json";

    /// <summary>The residency data, or null without the file (then every image is loaded ahead and kept).</summary>
    public static TextureResidency? ReadTextureResidency(EngineHost engine) =>
        engine.Assets.Exists(TexturesFile) ? TextureResidency.Parse(engine.Assets.ReadText(TexturesFile), TexturesFile) : null;

    /// <summary>
    /// Errors: a screen that is no state of the game, a pattern that names no image under sprites/ (a typo
    /// would quietly load nothing). A warning: an image under sprites/ no list names, which loads only when first drawn.
    /// </summary>
    public static void ValidateTextureResidency(EngineHost engine, TextureResidency residency, EngineLog log)
    {
        var states = typeof(LoadedState).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(LoadedState)) && !t.IsAbstract)
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var screen in residency.Screens.Keys)
        {
            if (!states.Contains(screen))
                log.Error($"{TexturesFile}: screens.{screen}: no screen of the game has this name (known: {string.Join(", ", states.Order(StringComparer.Ordinal))}).");
        }

        var sprites = engine.Assets.Resolve("sprites");
        var images = Directory.Exists(sprites)
            ? Directory.GetFiles(sprites, "*.png", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(sprites, f).Replace('\\', '/')[..^".png".Length])
                .ToList()
            : [];
        foreach (var (field, pattern) in residency.PatternsMatchingNothing(images))
            log.Error($"{TexturesFile}: {field}: {MessageValue.Quote(pattern)} names no image under sprites/.");
        foreach (var image in images.Order(StringComparer.Ordinal))
        {
            if (!residency.IsNamed(image))
                log.Warning($"{TexturesFile}: the image {image} is in no list; it loads when first drawn, inside that frame.");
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
