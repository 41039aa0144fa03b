using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.Menu;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Scenario;

/// <summary>
/// Boots the real game headless from the real assets in a fresh data folder, steps frames on the fixed
/// clock, presses UI elements by their scene path and reads what the player would see.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly string dataDir;

    public GameHarness(int seed = 1, string? dataDir = null, Action<KeyValueStore>? settings = null, BuildInfo? build = null, bool desktop = false)
    {
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "quorvex-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(this.dataDir);
        }
        catch (IOException)
        {
            // A data folder that cannot be made is a case the game must live with.
        }

        OwnsDataDir = dataDir is null;
        Platform = new HeadlessPlatform();
        Log = new EngineLog { WriteToConsole = false };
        Log.Written += (level, text) =>
        {
            if (level != LogLevel.Message)
                Problems.Add(level + ": " + text);
        };
        var data = new DataFolder(this.dataDir);
        // As the engine makes it: a settings file that cannot be read or written is told to the folder's health.
        var store = new KeyValueStore(data.Combine(KeyValueStore.DefaultFileName), Log, data.Health);
        settings?.Invoke(store);
        Engine = new EngineHost(Platform, Log, data, AssetFolder.Locate(RepoAssets), new RandomSource(seed), build ?? new BuildInfo(false, false), store);

        // As the desktop program starts it; a phone's host would leave it false.
        Engine.IsDesktop = desktop;
        Game = new QuorvexGame();
        Translator.Reset();
        Game.Start(Engine);
    }

    /// <summary>A whole copy of the shipped assets in <paramref name="to"/>, for a test that breaks or changes them.</summary>
    public static void CopyRepoAssets(string to)
    {
        var from = RepoAssets;
        Directory.CreateDirectory(to);
        foreach (var folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>The repository's own assets folder (not the copy beside the binaries), found walking up.</summary>
    public static string RepoAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "translations.txt")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                    return candidate;
            }

            throw new DirectoryNotFoundException("assets folder not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Every warning and error logged, in order, for assertion messages.</summary>
    public List<string> Problems { get; } = new();

    public bool OwnsDataDir { get; }
    public string DataDir => dataDir;
    public HeadlessPlatform Platform { get; }
    public EngineLog Log { get; }
    public EngineHost Engine { get; }
    public QuorvexGame Game { get; }
    public MainController Controller => Game.Controller;
    public string? StateName => Game.StateName;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame();
    }

    /// <summary>Steps until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Engine.RunFrame();
        }

        Assert.Fail($"Not reached within {maxFrames} frames: {what ?? "condition"}.");
    }

    /// <summary>Steps until a state of this type is current and no change runs, and gives it.</summary>
    public T WaitForState<T>()
        where T : LoadedState
    {
        StepUntil(() => Controller.CurrentState is T && !Controller.IsChangingState, 1200, "state " + typeof(T).Name);
        return (T)Controller.CurrentState!;
    }

    /// <summary>
    /// The one way tests start a run: from the menu, DIG pressed as a player presses it, until the drill is
    /// under way. With <paramref name="emptyWorld"/>, what the run first put on screen is cleared (and the
    /// controllers stop spawning) once their pools hold a few instances, for tests that place things themselves.
    /// </summary>
    public GameState StartRun(bool emptyWorld = false)
    {
        WaitForState<MenuState>();
        ClickButton(Controller.UIManager.MenuView.StartButton);
        var run = WaitForState<GameState>();
        StepUntil(() => run.Locomotion is not null, 120, "locomotion");
        if (emptyWorld)
        {
            var pickables = Controller.GameManager.PickablesController;
            StepUntil(() => pickables.Pool.Count >= 3, 1200, "pool instances");
            pickables.Clear();
            Controller.GameManager.ObstaclesController.Clear();
        }

        return run;
    }

    public GameObject Element(string pathOrName) => Engine.Ui.FindElement(pathOrName);

    /// <summary>Presses and releases on the element's centre, one frame each, as a finger would.</summary>
    public void Click(string pathOrName)
    {
        var rect = Element(pathOrName).RequireComponent<RectTransform>().Rect;
        Tap(rect.Center);
    }

    /// <summary>Taps a button the views expose, wherever the layout put it.</summary>
    public void ClickButton(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(UiSystem.IsVisible(button.GameObject), button.GameObject.Path + " is hidden");
        Tap(button.GameObject.RequireComponent<RectTransform>().Rect.Center);
    }

    public void Tap(Vec2 canvasPoint)
    {
        var window = Engine.Input.Mapping.CanvasToWindow(canvasPoint);
        Platform.Pending.PointerPosition = window;
        Platform.Pending.PointerDown = true;
        Step();
        Platform.Pending.PointerDown = false;
        Step();
    }

    public string Text(string path) => Element(path).RequireComponent<Label>().PlainText;

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        Translator.Reset();
        if (OwnsDataDir)
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
