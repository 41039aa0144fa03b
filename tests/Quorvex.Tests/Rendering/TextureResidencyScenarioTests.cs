/*
 * Drives the real game on a headless renderer and checks which textures are loaded at each moment,
 * from the renderer's counters and the registered image list. The scenario tests move between menu
 * and run, place portals, change depth or equip items, then compare the loaded images with what
 * that moment needs; LoadsOnDraw staying 0 means that no draw had to wait for a load. The
 * validation tests instead copy the shipped assets, swap in another scene/textures.json and
 * collect what the validator logs.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Rendering;

/// <summary>
/// The shipped residency data through the real game: the menu holds only its own and the resident images, a
/// run loads its effects behind the curtain and only the grounds it shows or is about to, leaving it releases
/// them and keeps the resident ones, and an image needed again is loaded again and drawn.
/// </summary>
public sealed class TextureResidencyScenarioTests
{
    private const string Start = "Canvas/MenuView/Main/StartButton";

    /// <summary>Long enough for the pools to make their first instances, whose pop animation registers its frames.</summary>
    private const int RunFrames = 120;

    // Tips off: the run's first tip would be up when these tests press the pause button.
    private static GameHarness NewGame() => new(settings: s => s.SetInt(Quorvex.Game.TipsController.ShowTipsKey, 0));

    private static HeadlessRenderer Renderer(GameHarness game) => (HeadlessRenderer)game.Platform.Renderer;

    /// <summary>
    /// Single throws when the name is not registered or is registered twice, so call this only once
    /// something has asked for the image. Loaded checks that first.
    /// </summary>
    private static Texture Image(GameHarness game, string name) =>
        game.Engine.Resources.Images.Single(i => i.Image == name).Texture;

    /// <summary>False too when nothing has asked for the image yet (the pops register when the run's objects wake).</summary>
    private static bool Loaded(GameHarness game, string name) =>
        game.Engine.Resources.Images.Any(i => i.Image == name) && Renderer(game).IsLoaded(Image(game, name));

    /// <summary>
    /// Must be called with the menu showing. It stays in the run for RunFrames so that the late
    /// effects are registered and loaded, and returns once the menu is the current state again.
    /// </summary>
    private static void ToRunAndBack(GameHarness game)
    {
        game.Click(Start);
        game.WaitForState<GameState>();
        game.Step(RunFrames);
        game.Click("Canvas/GameView/Pause");
        game.Step(2);
        game.Click("Canvas/GameView/PausePanel/Box/Menu");
        game.WaitForState<MenuState>();
    }

    [Fact]
    public void Leaving_a_run_releases_its_images_keeps_the_resident_ones_and_the_next_run_loads_them_again()
    {
        using var game = NewGame();
        var renderer = Renderer(game);
        game.WaitForState<MenuState>();

        // Everything the menu drew was fetched ahead of its first draw, and nothing of the run is loaded.
        Assert.Equal(0, renderer.LoadsOnDraw);
        Assert.True(Loaded(game, "ui/CurtainTop"));
        Assert.True(Loaded(game, "things/Rock"));
        Assert.True(Loaded(game, "backgrounds/DeepRock"));
        Assert.False(Loaded(game, "backgrounds/MagmaRift"));
        Assert.False(Loaded(game, "effects/Pop_00"));
        Assert.False(Loaded(game, "effects/FogOverlay"));
        // The baseline: the total has to return to this number after the run.
        var menuLoaded = renderer.LoadedTextures;

        game.Click(Start);
        game.WaitForState<GameState>();
        game.Step(RunFrames);
        Assert.True(Loaded(game, "effects/Pop_00"));
        Assert.True(Loaded(game, "effects/FogOverlay"));
        Assert.True(Loaded(game, "backgrounds/DeepRock"));
        // Counted only after RunFrames, when the pops have registered. TrailSegment is left out
        // because the run adds no load for it; counting it would make the sum below one too high.
        var runOnly = game.Engine.Resources.Images.Count(i => i.Image.StartsWith("effects/", StringComparison.Ordinal) && i.Image != "effects/TrailSegment");
        Assert.Equal(menuLoaded + runOnly, renderer.LoadedTextures);

        game.Click("Canvas/GameView/Pause");
        game.Step(2);
        game.Click("Canvas/GameView/PausePanel/Box/Menu");
        game.WaitForState<MenuState>();
        // Both counters must match the number of effects the run added: fewer would leave some
        // loaded, more would mean that a resident or menu image was dropped too.
        Assert.Equal(runOnly, renderer.TextureReleases);
        Assert.Equal(runOnly, game.Engine.Resources.ReleasedTextures);
        Assert.Equal(menuLoaded, renderer.LoadedTextures);
        Assert.False(Loaded(game, "effects/Pop_00"));
        Assert.True(Loaded(game, "ui/CurtainTop"));
        Assert.True(Loaded(game, "things/Rock"));
        Assert.True(Loaded(game, "backgrounds/DeepRock"));

        // TextureLoads only grows, so the second run is measured as a difference. The effects are
        // already registered from the first run, so all of them must be loaded on reaching
        // GameState, without stepping RunFrames first.
        var loads = renderer.TextureLoads;
        game.Click(Start);
        game.WaitForState<GameState>();
        Assert.Equal(loads + runOnly, renderer.TextureLoads);
        Assert.True(Loaded(game, "effects/Pop_00"));
        Assert.Equal(0, renderer.LoadsOnDraw);
        Assert.Equal(0, game.Log.Exceptions);
    }

    /// <summary>
    /// Sorted by ordinal, so the tests can compare whole lists and catch an extra image as well as
    /// a missing one. Pass the folder with its trailing slash, since it is matched as a plain
    /// prefix.
    /// </summary>
    private static string[] LoadedIn(GameHarness game, string folder) =>
        [.. game.Engine.Resources.Images.Where(i => i.Image.StartsWith(folder, StringComparison.Ordinal) && Renderer(game).IsLoaded(i.Texture)).Select(i => i.Image).Order(StringComparer.Ordinal)];

    [Fact]
    public void The_menu_holds_every_components_icon_but_only_the_equipped_components_frames_and_one_ground()
    {
        using var game = NewGame();
        var renderer = Renderer(game);
        game.WaitForState<Quorvex.Menu.MenuState>();
        var drill = game.Controller.GameManager.Drill;
        // Cutting the last two characters removes the frame number, as effects/Pop_00 would become
        // effects/Pop_, which leaves a prefix that matches all frames of the same animation
        // whichever one is showing.
        var equipped = new[] { drill.AugerAnimator, drill.EngineAnimator, drill.PistonAnimator }
            .Select(a => a!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name[..^"00".Length]).ToArray();
        var components = game.Engine.Resources.Images.Where(i => i.Image.StartsWith("components/", StringComparison.Ordinal)).ToList();
        // Guards the loop below, which would pass without checking anything on an empty list.
        Assert.True(components.Count > 60, "the components' frames are not all registered");
        foreach (var (image, texture) in components)
        {
            // Checked both ways: an expected image must be loaded, and any other component image
            // must not be.
            var expected = image.EndsWith("_Icon", StringComparison.Ordinal) || equipped.Any(e => image.StartsWith(e, StringComparison.Ordinal));
            Assert.True(expected == renderer.IsLoaded(texture), image + (expected ? " is not loaded" : " is loaded in the menu"));
        }

        Assert.Equal(["backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));
        Assert.Equal(0, renderer.LoadsOnDraw);
    }

    [Fact]
    public void A_component_the_inspector_shows_loads_its_frames_before_equip_and_the_one_taken_off_lets_them_go()
    {
        using var menu = new Quorvex.Tests.Menu.MenuScreen(NewGame());
        var game = menu.Game;
        var renderer = Renderer(game);
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        // Read before equipping, because CurrentPiston refers to the new item afterwards and the
        // old frames could no longer be checked.
        var worn = menu.Player.CurrentPiston.Asset;
        menu.Player.AddInventoryItem(titan.CreateComponent(0));
        // Owning the item is not enough to load its frames; showing it in the inspector is what
        // does.
        Assert.False(renderer.IsLoaded(titan.VisualFrames[0].Texture));

        // The item was just added at the end of the inventory, so its index is the size minus one.
        menu.State.ChangeUtilityPanel(new Quorvex.Menu.ItemInspectorPanelController(menu.State, menu.Player.CurrentInventorySize - 1, null));
        game.Step();
        Assert.All(titan.VisualFrames, f => Assert.True(renderer.IsLoaded(f.Texture), f.Name + " is not loaded"));

        menu.Click(Quorvex.Tests.Menu.MenuScreen.Content + "ItemInspectorPanel/EquipButton");
        menu.Click(Quorvex.Tests.Menu.MenuScreen.Frame + "CloseButton");
        game.Step(2);
        Assert.Same(titan, menu.Player.CurrentPiston.Asset);
        // The new piston's frames must outlive the inspector that first loaded them, now because
        // the piston is worn, while the old piston's frames have no user left.
        Assert.All(titan.VisualFrames, f => Assert.True(renderer.IsLoaded(f.Texture), f.Name + " is not loaded"));
        Assert.All(worn.VisualFrames, f => Assert.False(renderer.IsLoaded(f.Texture), f.Name + " is still loaded"));
        Assert.Equal(0, renderer.LoadsOnDraw);
    }

    [Fact]
    public void A_run_holds_its_ground_and_the_one_a_coming_portal_or_mode_change_will_apply_and_no_draw_waits()
    {
        using var game = Quorvex.Tests.Game.MiniGames.MiniGameRun.NewGame();
        var renderer = Renderer(game);
        Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        // The test places its own portal, so generated objects must not bring in another ground.
        Quorvex.Tests.Game.MiniGames.MiniGameRun.StopGenerating(game);
        Assert.Equal(["backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));

        // A portal comes into the world above the drill: the cave's ground loads before it is touched.
        var manager = game.Controller.GameManager;
        var portal = game.Game.Assets.Get<Quorvex.Game.Interactables.InteractableAsset>("Portal");
        // Borrows an idle instance from the run's own pool; First throws if none is inactive.
        var instance = manager.PickablesController.Pool.First(i => i.State == Quorvex.Game.Interactables.InteractableInstanceState.Inactive);
        // Six units above the drill's interaction centre: in the world, but not yet touched.
        instance.Activate(portal, manager.Drill.InteractionCenterB + new Quorvex.Engine.Vec2(0f, 6f), 1f, 0f);
        game.Step();
        Assert.Equal(["backgrounds/CrystalCave", "backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));

        // Gone without being touched: the cave's ground goes with it.
        instance.Deactivate();
        // There is no step in between, so the release has to happen within Deactivate itself.
        Assert.Equal(["backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));

        // Touched: the cave is shown, and the usual ground, which its end brings back, stays loaded meanwhile.
        Quorvex.Tests.Game.MiniGames.MiniGameRun.PutUnderDrill(game, portal);
        var background = manager.Background;
        var cave = game.Game.Assets.Get<Quorvex.Game.Interactables.GameMode>("CrystalCave");
        var usual = game.Controller.DataManager.DefaultGameMode;
        // Waiting for the sprite alone is not enough: while the background is still changing, the
        // ground being replaced may be drawn as well.
        game.StepUntil(() => !background.IsChangingSprite && background.PartOne.Sprite == cave.Background, 600, "the cave's ground");
        Assert.Equal(["backgrounds/CrystalCave", "backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));

        // Back to the usual mode: the cave's ground is released once it is no longer drawn.
        game.StepUntil(() => !background.IsChangingSprite && background.PartOne.Sprite == usual.Background, 3000, "the usual ground again");
        Assert.Equal(["backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));
        Assert.Equal(0, renderer.LoadsOnDraw);
        Assert.Equal(0, game.Log.Exceptions);
    }

    [Fact]
    public void A_stratum_s_ground_loads_as_the_drill_nears_it_and_the_one_left_above_goes_once_it_is_no_longer_drawn()
    {
        using var game = Quorvex.Tests.Game.MiniGames.MiniGameRun.NewGame();
        var renderer = Renderer(game);
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        Quorvex.Tests.Game.MiniGames.MiniGameRun.StopGenerating(game);
        // Index 1 is the second stratum, the first one the drill crosses into from the starting
        // ground.
        var shale = game.Controller.DataManager.Strata!.Strata[1];
        var locomotion = (Quorvex.Game.Locomotion)run.Locomotion!;
        var background = game.Controller.GameManager.Background;

        // Far above: only the ground drawn. Within the load-ahead: the next one too, before the switch.
        locomotion.Depth = shale.Depth - Quorvex.Game.StrataTracker.LoadAheadDepth - 5f;
        game.Step(2);
        Assert.Equal(["backgrounds/DeepRock"], LoadedIn(game, "backgrounds/"));
        locomotion.Depth = shale.Depth - Quorvex.Game.StrataTracker.LoadAheadDepth + 1f;
        game.Step(2);
        Assert.Equal(["backgrounds/DeepRock", "backgrounds/Shale"], LoadedIn(game, "backgrounds/"));

        // Across: the shale fades in without a draw waiting, and the deep rock goes once the fade is over.
        game.StepUntil(() => run.Depth >= shale.Depth, 3600, "the drill reached the shale");
        game.StepUntil(() => !background.IsChangingSprite && background.PartOne.Sprite == shale.GameMode!.Background, 600, "the shale's ground");
        // Gives the old ground time to be released after the fade has ended.
        game.Step(2);
        Assert.Equal(["backgrounds/Shale"], LoadedIn(game, "backgrounds/"));
        Assert.Equal(0, renderer.LoadsOnDraw);
        Assert.Equal(0, game.Log.Exceptions);
    }

    [Fact]
    public void The_closed_curtain_covers_the_canvas_from_two_slices_a_third_of_its_width()
    {
        using var game = NewGame();
        var renderer = Renderer(game);
        game.WaitForState<Quorvex.Menu.MenuState>();
        var curtain = game.Controller.UIManager.LoadingPanel;
        game.Click(Start);
        // Capture starts only once the curtain is fully closed, since the doors' positions are
        // different while they move.
        game.StepUntil(() => curtain.IsShown && curtain.CurrentScale == Quorvex.UI.LoadingPanel.ClosedScale, 600, "the closed curtain");
        renderer.Capture = true;
        game.Step();
        var top = Image(game, "ui/CurtainTop");
        var bottom = Image(game, "ui/CurtainBottom");
        // Matched by texture reference, so other quads of the frame are left out.
        var quads = renderer.LastFrame.Where(c => c.Kind == DrawKind.Texture && (ReferenceEquals(c.Texture, top) || ReferenceEquals(c.Texture, bottom))).ToList();

        // Three copies of each door side by side, edge to edge over the canvas's width.
        var canvas = game.Engine.Canvas.Rect;
        foreach (var door in new[] { top, bottom })
        {
            var copies = quads.Where(q => ReferenceEquals(q.Texture, door)).OrderBy(q => q.X).ToList();
            // Sorted by X, the first copy must start at the canvas's left edge, the last must end
            // at its right edge, and each must begin where the one before it ends. Together that
            // excludes gaps and overlaps; the 0.01 allows for float rounding.
            Assert.Equal(3, copies.Count);
            Assert.Equal(canvas.X, copies[0].X, 0.01f);
            Assert.Equal(canvas.Right, copies[^1].X + copies[^1].W, 0.01f);
            Assert.Equal(copies[0].X + copies[0].W, copies[1].X, 0.01f);
            Assert.Equal(copies[1].X + copies[1].W, copies[2].X, 0.01f);
        }

        // Together, with their mip chains, under a third of what two full-width doors took (11.3 MB).
        Assert.True(MipChain.Bytes(top.Width, top.Height) + MipChain.Bytes(bottom.Width, bottom.Height) < 4L << 20);
    }

    [Fact]
    public void A_released_image_drawn_again_is_loaded_again_and_drawn()
    {
        using var game = NewGame();
        var renderer = Renderer(game);
        game.WaitForState<MenuState>();
        ToRunAndBack(game);
        // The image can be looked up although it is released: it stays registered, and only its
        // texture is unloaded.
        var pop = Image(game, "effects/Pop_00");
        Assert.False(renderer.IsLoaded(pop));

        // Something the menu's list does not name shows up anyway: it costs a load in its frame, and it is drawn.
        var shown = game.Engine.World.Create("Stray");
        var sprite = shown.AddComponent<SpriteRenderer>();
        sprite.Sprite = game.Engine.Resources.Sprite("effects/Pop_00");
        renderer.Capture = true;
        game.Step();
        // The counter runs from the start of the game, so 1 also shows that the trip to the run
        // and back caused no load on draw.
        Assert.Equal(1, renderer.LoadsOnDraw);
        Assert.True(renderer.IsLoaded(pop));
        Assert.Contains(renderer.LastFrame, c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, pop));

        // The next screen change releases it again, since no list of the menu names it.
        game.Engine.World.Destroy(shown);
        // Called directly in place of a real screen change; the release is expected before the
        // call returns. The stray object is destroyed first so that nothing draws the image again.
        game.Engine.Resources.EnterScreen("MenuState");
        Assert.False(renderer.IsLoaded(pop));
    }

    [Fact]
    public void Above_the_designer_threshold_nothing_is_released()
    {
        using var game = NewGame();
        var renderer = Renderer(game);
        var shipped = game.Engine.Resources.Residency!;
        // Keeps the shipped lists and changes just the threshold, to 1L << 40 bytes (1 TiB), which
        // the loaded textures cannot reach. It is set before the menu is entered, so every screen
        // change the test waits for uses it.
        game.Engine.Resources.Residency = new TextureResidency(shipped.Resident, shipped.Screens, releaseAboveBytes: 1L << 40);
        game.WaitForState<MenuState>();
        ToRunAndBack(game);
        Assert.Equal(0, renderer.TextureReleases);
        Assert.True(Loaded(game, "effects/Pop_00"));
    }
}

/// <summary>The residency data's designer rules, through --validate on a copy of the shipped assets.</summary>
public sealed class TextureResidencyValidationTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-residency-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A failed delete, or a folder that was never created, raises an IOException and does not fail
    /// the test. Other exceptions still come through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The four cases are an unknown screen, a folder prefix that matches no image, a misspelled
    /// image and a string where a list belongs. Only the start of each message is compared, so its
    /// ending may vary.
    /// </summary>
    [Theory]
    [InlineData("""{ "resident": ["ui/"], "screens": { "MenuState": ["backgrounds/DeepRock"], "RunState": ["effects/"] } }""", "scene/textures.json: screens.RunState: no screen of the game has this name")]
    [InlineData("""{ "resident": ["ui/", "crystal/"], "screens": { } }""", "scene/textures.json: resident: \"crystal/\" names no image under sprites/.")]
    [InlineData("""{ "resident": ["ui/"], "screens": { "GameState": ["backgrounds/DeepRok"] } }""", "scene/textures.json: screens.GameState: \"backgrounds/DeepRok\" names no image")]
    [InlineData("""{ "resident": "ui/" }""", "scene/textures.json: field \"resident\": a list of image names is expected")]
    public void A_broken_residency_file_is_an_error_naming_it(string json, string expected)
    {
        var errors = Validate(json, out _);
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void An_image_no_list_names_is_a_warning_and_the_shipped_file_has_none()
    {
        Assert.Empty(Validate(null, out var shippedWarnings));
        Assert.DoesNotContain(shippedWarnings, w => w.StartsWith("scene/textures.json", StringComparison.Ordinal));

        // These lists cover every image folder except effects/, of which they name only
        // TrailSegment. FogOverlay is therefore in no list, which must give a warning but no
        // error.
        var errors = Validate("""{ "resident": ["ui/", "crystals/", "noncrystals/", "things/", "components/"], "screens": { "MenuState": ["backgrounds/DeepRock", "effects/TrailSegment"], "GameState": ["backgrounds/"] } }""", out var warnings);
        Assert.Empty(errors);
        Assert.Contains(warnings, w => w.StartsWith("scene/textures.json: the image effects/FogOverlay is in no list", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the validator on a fresh copy of the repository's assets and returns the logged errors,
    /// with the warnings in the out parameter. A null json keeps the shipped textures.json; any
    /// other text replaces it, and the repository's own files stay untouched.
    /// </summary>
    private List<string> Validate(string? json, out List<string> warnings)
    {
        // A new folder per call, because one test validates twice and File.Copy throws when the
        // target already exists.
        var assets = Path.Combine(dir, "assets-" + Guid.NewGuid().ToString("N"));
        // Folders come first, since File.Copy does not create missing ones.
        foreach (var folder in Directory.EnumerateDirectories(GameHarness.RepoAssets, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(assets, Path.GetRelativePath(GameHarness.RepoAssets, folder)));
        foreach (var file in Directory.EnumerateFiles(GameHarness.RepoAssets, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(assets, Path.GetRelativePath(GameHarness.RepoAssets, file)));
        if (json is not null)
            File.WriteAllText(Path.Combine(assets, "scene", "textures.json"), json);
        var errors = new List<string>();
        // A local list is needed because a lambda cannot capture an out parameter; it is handed
        // over at the end.
        var warned = new List<string>();
        using var log = new Quorvex.Engine.EngineLog { WriteToConsole = false };
        // Subscribed before the engine is built, so messages logged during its construction are
        // collected too.
        log.Written += (level, text) =>
        {
            if (level == Quorvex.Engine.LogLevel.Error)
                errors.Add(text);
            else if (level == Quorvex.Engine.LogLevel.Warning)
                warned.Add(text);
        };
        using var engine = new Quorvex.Engine.Engine(new HeadlessPlatform(), log, new Quorvex.Engine.Storage.DataFolder(Path.Combine(dir, "data")),
            new Quorvex.Engine.Storage.AssetFolder(assets), new Quorvex.Engine.RandomSource(1), new Quorvex.Engine.BuildInfo(false, true));
        Quorvex.Core.QuorvexApplication.Validate(engine);
        warnings = warned;
        return errors;
    }
}
