/*
 * Turns the run's options into one of three courses: create an asset file, validate the designer
 * data, or play. Start chooses the course; the first two ask the engine to quit and return early,
 * so Game.Controller stays null, and StateName, WriteReport and OnQuit check for that. A normal
 * start builds the game, begins the warm-up thread, and only then applies the daily and autoplay
 * options, which need the controller. Validate and CreateAsset are static and work without a
 * started game.
 */
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Localization;

namespace Quorvex.Core;

/// <summary>
/// The game as the executable runs it: its own options (the language, the built-in player, the designer
/// tools of validation and asset creation) and the normal start through the composition root.
/// </summary>
public sealed class QuorvexApplication : IGameApplication
{
    private readonly QuorvexOptions options;

    public QuorvexApplication(QuorvexOptions options)
    {
        this.options = options;
    }

    public QuorvexGame Game { get; } = new();

    /// <summary>Runs once the game has started (before the first frame), e.g. to attach a built-in player.</summary>
    public Action<QuorvexGame, QuorvexOptions>? AfterStart { get; set; }

    /// <summary>The background thread that compiles the rare events' code while the menu loads.</summary>
    public Thread? Warmup { get; private set; }

    /// <summary>
    /// Null before the game has started, and also during a state change, when the controller has no
    /// current state.
    /// </summary>
    public string? StateName => Game.Controller is null ? null : Game.StateName;

    public string? FullscreenSettingKey => PlayerSettings.FullscreenKey;

    public IReadOnlyList<string> DataFiles { get; } = [Items.Player.LocalFilePath, Persistent.ProgressStore.FileName];

    /// <summary>
    /// Blocks until the warm-up thread has ended; returns at once when none was started.
    /// </summary>
    public void WaitForBackgroundStart() => Warmup?.Join();

    public void Start(EngineHost engine)
    {
        // Written before Game.Start, which prepares the translator. "pl" gives Polish, any other
        // value English.
        if (options.Lang is { } lang)
            engine.Settings.SetInt(Translator.LanguageKey, (int)(lang == "pl" ? TranslationLanguage.Pl : TranslationLanguage.En));
        // Tested before Validate, so with both options given only the asset is created.
        if (options.CreateAsset is { } menuPath)
        {
            CreateAsset(engine, menuPath);
            engine.Quit();
            return;
        }

        if (options.Validate)
        {
            Validate(engine);
            engine.Quit();
            return;
        }

        // Returns only with Controller set: a scene without one, or a StartupError, throws from
        // here, and the lines below rely on that.
        Game.Start(engine);
        Warmup = StartupWarmup.Start(Game.Controller.DataManager.Catalog);
        if (options.Daily is { } daily)
        {
            // The controller is already awake here, but DailyDate reads the override each time it
            // is asked, so the date still takes effect.
            Game.Controller.DailyDateOverride = daily;
            Game.Controller.StartDailyAtFirstMenu = true;
        }

        if (options.Autoplay)
            Autoplay.AutoplayPlayer.Attach(Game, options.AutoplayLazy ? 2 : 1);
        AfterStart?.Invoke(Game, options);
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        // Without a controller nothing is written; Game.WriteReport by itself would write zero
        // counts and English as the language.
        if (Game.Controller is not null)
            Game.WriteReport(writer);
    }

    public void OnQuit()
    {
        if (Game.Controller is not null)
            Game.OnQuit();
    }

    /// <summary>
    /// Loads every asset and the scene without running it, with every image, sound and font checked in
    /// full, and logs every designer-time problem; each message names its file.
    /// </summary>
    public static int Validate(EngineHost engine)
    {
        var log = engine.Log;
        // The log may already hold errors, so the result is a difference: 2 before and 5 after
        // gives 3.
        var before = log.Errors;
        // Each stage logs its own data errors and goes on, so a broken manifest does not hide
        // problems in the assets or the scene. Exceptions of other kinds still leave the method.
        try
        {
            QuorvexGame.ReadSpriteManifest(engine);
        }
        catch (Exception e) when (e is DataException or AssetFileException)
        {
            log.Error(e.Message);
        }

        try
        {
            engine.Resources.Residency = QuorvexGame.ReadTextureResidency(engine);
        }
        catch (Exception e) when (e is DataException or AssetFileException)
        {
            log.Error(e.Message);
        }

        var context = QuorvexGame.CreateContext(engine);
        var assets = new AssetDatabase(context);

        // One broken file does not hide the others.
        assets.LoadFolder(Path.Combine(engine.Assets.Root, "data"), e => log.Error(e.Message));
        assets.NotifyLoaded(log);
        assets.Validate(log);
        try
        {
            // The scene's camera and font sections are applied even though nothing is activated,
            // so a font that cannot be loaded surfaces as a DataException and is logged below.
            var loader = new SceneLoader(engine.World, context, Path.Combine(engine.Assets.Root, "scene"))
            {
                Activate = false,
                BeforeBuild = root => QuorvexGame.ApplySceneSettings(engine, context, root),
            };
            var roots = loader.Load(QuorvexGame.SceneFile);
            DesignerChecks.RunScene(roots, loader, log);
            // Null when there is no residency file or when reading it failed above; the failure is
            // already logged, so the check is skipped.
            if (engine.Resources.Residency is { } residency)
                QuorvexGame.ValidateTextureResidency(engine, residency, log);
            foreach (var root in roots)
            {
                foreach (var translator in root.GetComponentsInChildren<Translator>(includeInactive: true))
                    ValidateTable(translator, DesignerChecks.KeysAskedFor(assets.All, roots), log);
            }
        }
        catch (Exception e) when (e is DataException or AssetFileException)
        {
            log.Error(e.Message);
        }

        var errors = log.Errors - before;
        log.Message(errors == 0 ? "Designer data is valid." : $"Designer data has {errors} error(s).");
        return errors;
    }

    private static void ValidateTable(Translator translator, IReadOnlyCollection<string> asked, EngineLog log)
    {
        if (translator.TranslationsFile is not { } table)
        {
            log.Error("The translator has no translations file.");
            return;
        }

        var structural = false;
        try
        {
            // Prepare takes its language from the store, so each language gets a store of its own
            // and the player's setting is not touched. If the table fails for English, the
            // exception ends the loop and Polish is not tried.
            foreach (var language in new[] { TranslationLanguage.En, TranslationLanguage.Pl })
            {
                var store = new KeyValueStore(null, log);
                store.SetInt(Translator.LanguageKey, (int)language);
                using var named = new EngineLog { WriteToConsole = false };
                // Puts the table's name before each message and passes it to the caller's log; the
                // inner log stays off the console so that a message is not printed by both.
                named.Written += (level, text) => log.Write(level, $"{table.Name}: {text}");
                new Translator().Prepare(table, store, named);
            }
        }
        catch (TranslationFileException e)
        {
            structural = true;
            log.Error(QuorvexGame.StartupMessage(e));
        }
        finally
        {
            // In a finally block, so the static translator state is reset even when Prepare
            // throws.
            Translator.Reset();
        }

        // A table that could not be read has its one error already; looking for missing keys in it
        // would only add noise.
        if (!structural)
            DesignerChecks.RunTable(table.Name, table.Text, asked, log);
    }

    /// <summary>Writes a new asset file of the kind at a designer menu path, with its default values; never overwrites.</summary>
    public static string CreateAsset(EngineHost engine, string menuPath)
    {
        var types = new TypeRegistry(typeof(QuorvexApplication).Assembly);
        var paths = AssetDatabase.CreatePaths(types);
        // The menu path must match a known one; otherwise the exception lists them all in ordinal
        // order.
        if (!paths.TryGetValue(menuPath, out var entry))
            throw new ArgumentException($"No asset kind is created at \"{menuPath}\". Known: {string.Join(", ", paths.Keys.Order(StringComparer.Ordinal))}.");
        // The null-forgiving mark relies on CreatePaths offering only kinds that carry this
        // attribute.
        var attribute = (CreateAssetAttribute)Attribute.GetCustomAttribute(entry.Kind, typeof(CreateAssetAttribute))!;
        var file = engine.Assets.Resolve(Path.Combine("data", attribute.Folder, entry.DefaultFileName + ".json"));
        if (File.Exists(file))
            throw new IOException($"{file} already exists; rename or remove it first.");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // CreateNew refuses an existing file even if it appeared after the check above. Both
        // streams close at the end of this block, so the text is written out before the success
        // message.
        using (var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write))
        using (var writer = new StreamWriter(stream))
            writer.Write(AssetDatabase.DefaultJson(entry.Kind));
        engine.Log.Message($"Created {file}");
        return file;
    }
}
