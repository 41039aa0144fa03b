using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;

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
        context.FontCodepoints = FontGlyphs.Collect(FontGlyphs.Polish + "×−–—…•°·" + table);
        return context;
    }

    public void Start(EngineHost engine)
    {
        this.engine = engine;
        Data = CreateContext(engine);
        Assets = LoadAssets(engine, Data);
        var loader = new SceneLoader(engine.World, Data, Path.Combine(engine.Assets.Root, "scene"))
        {
            BeforeBuild = root => ApplySceneSettings(engine, root),
        };
        Roots = loader.Load(SceneFile);
        Controller = FindController(Roots) ?? throw new DataException("scene/" + SceneFile, "", "the scene has no MainController.");
        if (Controller.StartupError is { } error)
            throw new StartupException(error.Message, error);
    }

    private static MainController? FindController(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<MainController>(includeInactive: true) is { } c)
                return c;
        }

        return null;
    }

    private static void ApplySceneSettings(EngineHost engine, System.Text.Json.Nodes.JsonObject root)
    {
        if (root["camera"] is not System.Text.Json.Nodes.JsonObject camera)
            return;
        using var doc = JsonDocument.Parse(camera.ToJsonString());
        DataReader.Populate(engine.Camera, doc.RootElement, new DataContext(new TypeRegistry(), null), "scene/" + SceneFile, "camera");
    }
}
