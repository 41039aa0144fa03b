/*
 * Plays short runs in the headless game, then opens the encyclopaedia and compares its tiles with
 * the asset list and the progress file. Entries turns the tiles into plain records that the tests
 * can compare, Meet puts a chosen thing under the drill, and MetKeys reads what was saved. Tests
 * that restart the game share one temporary data folder between two harnesses, and the first must
 * have written its progress before the second starts. The last test concerns paging only and moves
 * through the grid by keys, pad and swipe.
 */
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Game.MiniGames;
using Quorvex.Tests.Scenario;
using Quorvex.UI;

namespace Quorvex.Tests.Menu;

/// <summary>
/// The encyclopaedia as the player reads it: each entry named on its tile once the drill has met it in a run,
/// a dark "?" before that, kept in the data folder's progress file across restarts; a warning badge on the
/// things that damage the drill; and the page indicator of the menu's paged grid.
/// </summary>
public sealed class EncyclopaediaScenarioTests
{
    private const string Indicator = MenuScreen.Content + "InventoryPanel/PageIndicator";
    private const string ProgressFile = "progress.kv";

    /// <summary>
    /// In alphabetical order, because it is compared with a sorted array and Assert.Equal on arrays
    /// depends on order.
    /// </summary>
    private static readonly string[] Damaging = ["Boulder", "MagmaPocket", "Rock"];

    /// <summary>
    /// A tile as the player sees it. Text is empty when the label is switched off, Dark means that
    /// red, green and blue of the icon tint are all below 0.3, and Pale means the tile uses the
    /// pale background sprite.
    /// </summary>
    private sealed record Entry(string Name, string Text, bool Dark, bool Badge, bool Pale);

    // What each encyclopaedia tile shows, in list order.
    private static List<Entry> Entries(MenuScreen menu)
    {
        // Must be called with the menu in view, as it begins with the menu's encyclopaedia button.
        menu.Click("WikiButton");
        var list = menu.Game.Controller.DataManager.WikiInteractableAssetProvider;
        var tiles = menu.Panel.InventoryPanel.Inventory.Elements;
        var shown = new List<Entry>();
        // The loop runs over the assets and not the tiles. Tile i is taken to belong to asset i,
        // and the sprite check below fails if the two orders drift apart.
        for (var i = 0; i < list.AssetsCount; i++)
        {
            var tile = tiles[i];
            var icon = tile.ContentIconImage!;
            Assert.Same(list[i]!.Sprite, icon.Sprite);
            // A badge may be absent or present but hidden; both count as no badge.
            var badge = tile.GameObject.Find("Badge");
            shown.Add(new Entry(
                list[i]!.Name,
                tile.ContentTextLabel!.GameObject.ActiveSelf ? tile.ContentTextLabel.Text : "",
                icon.Color.R < 0.3f && icon.Color.G < 0.3f && icon.Color.B < 0.3f,
                badge is not null && UiSystem.IsVisible(badge),
                tile.BackgroundImage!.Sprite?.Name == "ui/GridTilePale"));
        }

        // Closes pages until the whole panel is gone, so that Entries can be called again or a run
        // started.
        while (menu.Panel.IsVisible)
            menu.Click(MenuScreen.Frame + "CloseButton");
        return shown;
    }

    /// <summary>
    /// The name expected on a met tile in the current language. Collectables carry their own
    /// translated name; for other things it is looked up under "thing." plus the asset name, such
    /// as "thing.Rock".
    /// </summary>
    private static string NameOf(MenuScreen menu, string name)
    {
        var asset = menu.Game.Game.Assets.Get<InteractableAsset>(name);
        return asset is CollectableAsset c ? c.TranslatedName : Translator.Translate("thing." + name);
    }

    /// <summary>
    /// Returns the raw "met." lines, which leaves out the heading comment and other entries.
    /// File.ReadAllLines throws if the file is missing, so callers must know that it exists.
    /// </summary>
    private static string[] MetKeys(string dir) =>
        File.ReadAllLines(Path.Combine(dir, ProgressFile)).Where(l => l.StartsWith("met.", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Returns only when no interaction is pending and nothing in the pool is still active.
    /// Otherwise a test could leave the run before the meeting had been counted.
    /// </summary>
    private static void Meet(GameHarness game, string name)
    {
        var pickables = game.Controller.GameManager.PickablesController;
        MiniGameRun.PutUnderDrill(game, game.Game.Assets.Get<InteractableAsset>(name));
        game.StepUntil(() => !pickables.HasPendingInteractions && pickables.Pool.All(i => i.State != InteractableInstanceState.ActiveInteractable), 10, "the meeting");
    }

    /// <summary>
    /// An indicator that does not exist counts as not shown, just like a hidden one.
    /// </summary>
    private static bool Shown(GameHarness game) => game.Engine.World.Find(Indicator) is { } go && UiSystem.IsVisible(go);

    /// <summary>
    /// The random part of the name keeps runs and parallel tests out of each other's folders. The
    /// caller owns the folder and deletes it in a finally block.
    /// </summary>
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvex-met-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_rock_met_in_a_run_is_named_at_the_next_visit_the_rest_stay_dark_question_marks_and_a_restart_keeps_it()
    {
        var dir = TempDir();
        try
        {
            using (var game = new GameHarness(dataDir: dir, settings: s => s.SetInt(TipsController.ShowTipsKey, 0)))
            {
                // A new data folder has met nothing: every entry a dark "?" on the pale face.
                var menu = new MenuScreen(game);
                Assert.All(Entries(menu), e => Assert.True(e.Text == "?" && e.Dark && e.Pale, e.ToString()));

                MiniGameRun.Start(game);
                Meet(game, "Rock");

                // Noted in memory while the run goes on; the file is written when the run's progress is saved.
                Assert.False(File.Exists(Path.Combine(dir, ProgressFile)) && MetKeys(dir).Contains("met.Rock=1"), "written during the run");
                // Leaving through the pause panel ends the run and saves its progress, so the file
                // is read only after the menu state is back.
                game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
                game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
                game.WaitForState<MenuState>();
                Assert.Contains("met.Rock=1", MetKeys(dir));

                // Named exactly what the file says was met (the run may have touched a crystal before it was emptied).
                var met = MetKeys(dir).Select(k => k[4..^2]).ToHashSet(StringComparer.Ordinal);
                // The names in met are cut from the saved lines: "met.Rock=1" loses its first four
                // characters and its last two, which leaves "Rock". Tiles in that set must be
                // named and bright, the others a dark question mark on the pale face.
                foreach (var e in Entries(menu))
                {
                    if (met.Contains(e.Name))
                        Assert.True(e.Text == NameOf(menu, e.Name) && !e.Dark, e.ToString());
                    else
                        Assert.True(e.Text == "?" && e.Dark && e.Pale, e.ToString());
                }

                // A literal name as a cross-check, since NameOf uses the translator too and would
                // agree with the tile if both gave the wrong text.
                Assert.Equal("Rock", Entries(menu).Single(e => e.Name == "Rock").Text);
                Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
            }

            // A restart, in Polish: the rock is still met, under its Polish name.
            using (var again = new GameHarness(dataDir: dir, settings: s => s.SetInt(Translator.LanguageKey, (int)TranslationLanguage.Pl)))
            {
                var menu = new MenuScreen(again);
                var entries = Entries(menu);
                Assert.Equal("Skała", entries.Single(e => e.Name == "Rock").Text);
                // Boulder was not saved as met, so changing the language must not reveal it.
                Assert.Equal("?", entries.Single(e => e.Name == "Boulder").Text);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_thing_met_in_a_run_the_game_quits_in_the_middle_of_is_kept()
    {
        var dir = TempDir();
        try
        {
            using (var game = new GameHarness(dataDir: dir, settings: s => s.SetInt(TipsController.ShowTipsKey, 0)))
            {
                MiniGameRun.Start(game);
                Meet(game, "Turbo");
                // Quits without going back to the menu, so this call alone has to write the
                // meeting to the file. The harness is disposed before the file is read.
                game.Game.OnQuit();
            }

            Assert.Contains("met.Turbo=1", MetKeys(dir));
            using var again = new GameHarness(dataDir: dir);
            Assert.Equal("Turbo", Entries(new MenuScreen(again)).Single(e => e.Name == "Turbo").Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_line_of_the_progress_file_is_skipped_with_a_warning_and_the_other_lines_count()
    {
        var dir = TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, ProgressFile), "# Quorvex progress\nmet.Rock=1\nmet.Boulder=yes\n\u00BFmet.Portal\nmet.Turbo=1\n");
            using var game = new GameHarness(dataDir: dir);
            var entries = Entries(new MenuScreen(game)).ToDictionary(e => e.Name, e => e.Text);
            Assert.Equal("Rock", entries["Rock"]);
            Assert.Equal("Turbo", entries["Turbo"]);
            Assert.Equal("?", entries["Boulder"]);
            Assert.Equal("?", entries["Portal"]);
            var file = Path.Combine(dir, ProgressFile);
            Assert.Contains(game.Problems, p => p.Contains("Progress file " + file + ", line 3", StringComparison.Ordinal));
            Assert.Contains(game.Problems, p => p.Contains("Progress file " + file + ", line 4", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_warning_badge_is_on_exactly_the_things_that_damage_the_drill_met_or_not()
    {
        var dir = TempDir();
        try
        {
            string[] damaging;
            using (var menu = new MenuScreen(new GameHarness(dataDir: dir)))
            {
                var list = menu.Game.Controller.DataManager.WikiInteractableAssetProvider;
                var all = Enumerable.Range(0, list.AssetsCount).Select(i => list[i]!).ToList();
                // Derives the list from the assets' negative Health. It is checked first against
                // the fixed names and then against the badges, so a failure tells whether the data
                // or the display changed.
                damaging = all.Where(a => a is HealthChangerInteractableAsset { Health: < 0f }).Select(a => a.Name).Order().ToArray();
                Assert.Equal(Damaging, damaging);
                Assert.Equal(damaging, Entries(menu).Where(e => e.Badge).Select(e => e.Name).Order().ToArray());
                // Marks each listed asset as met by writing the file directly, which spares a run
                // for each. The next game reads it at start-up.
                File.WriteAllLines(Path.Combine(dir, ProgressFile), all.Select(a => "met." + a.Name + "=1"));
            }

            // Met, on their own faces, the badges stay where they were.
            using var again = new MenuScreen(new GameHarness(dataDir: dir));
            var met = Entries(again);
            // A text beginning with "thing." would be a translation key shown in place of a name.
            Assert.All(met, e => Assert.False(e.Dark || e.Text == "?" || e.Text.StartsWith("thing.", StringComparison.Ordinal), e.ToString()));
            Assert.True(again.Game.Problems.Count == 0, string.Join("\n", again.Game.Problems));
            Assert.Equal(damaging, met.Where(e => e.Badge).Select(e => e.Name).Order().ToArray());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_page_indicator_names_the_page_in_view_after_keys_shoulders_and_swipes_and_hides_for_one_page()
    {
        using var menu = new MenuScreen();
        var game = menu.Game;

        // A new profile's crystals fit on one page: no indicator.
        menu.Click("CrystalsButton");
        Assert.False(Shown(game), "shown for one page");
        menu.Click(MenuScreen.Frame + "CloseButton");

        menu.Click("WikiButton");
        Assert.Equal(3, menu.Panel.InventoryPanel.Inventory.PageCount);
        Assert.True(Shown(game));
        Assert.Equal("1 / 3", game.Text(Indicator));
        // Starting from page 1, the third press of Right stays on 3 / 3, so the pages do not wrap
        // round. Left then returns to page 2, where the pad steps begin.
        foreach (var (key, expected) in new[] { (Key.Right, "2 / 3"), (Key.Right, "3 / 3"), (Key.Right, "3 / 3"), (Key.Left, "2 / 3") })
        {
            menu.Key(key);
            Assert.Equal(expected, game.Text(Indicator));
        }

        game.Platform.Pending.PadConnected = true;
        foreach (var (button, expected) in new[] { (PadButton.LeftShoulder, "1 / 3"), (PadButton.RightShoulder, "2 / 3") })
        {
            // One step held and one released makes each shoulder press separate: left goes from
            // page 2 to 1, right back to 2.
            game.Platform.Pending[button] = true;
            game.Step();
            game.Platform.Pending[button] = false;
            game.Step();
            Assert.Equal(expected, game.Text(Indicator));
        }

        // A swipe to the left past half a page: the view glides on to page 3 and the indicator says so.
        var grid = menu.Panel.InventoryPanel.Inventory.GameObject.RequireComponent<RectTransform>().Rect;
        // The grid's rectangle is in canvas units but the pointer is set in window units, so each
        // position passes through the mapping.
        var mapping = game.Engine.Input.Mapping;
        var from = grid.Center;
        game.Platform.Pending.PointerPosition = mapping.CanvasToWindow(from);
        game.Platform.Pending.PointerDown = true;
        game.Step();
        // Ten moves of 7% of the grid's width bring the pointer 70% to the left, past the half
        // page needed to turn. One step for each move makes it a drag and not a jump.
        for (var i = 1; i <= 10; i++)
        {
            game.Platform.Pending.PointerPosition = mapping.CanvasToWindow(new Vec2(from.X - (grid.Width * 0.07f * i), from.Y));
            game.Step();
        }

        game.Platform.Pending.PointerDown = false;
        game.StepUntil(() => game.Text(Indicator) == "3 / 3", 120, "the glide to page 3");
        // Sixty more steps check that the glide has settled on page 3 and does not slide back.
        game.Step(60);
        Assert.Equal("3 / 3", game.Text(Indicator));
        menu.Click(MenuScreen.Frame + "CloseButton");

        // The inventory, filled to three pages, starts again at page 1.
        var basic = menu.Catalog.DrillComponentAssetProvider.DefaultEngine;
        // Fills the inventory to its limit so that it has several pages. The encyclopaedia was
        // closed on page 3 of the same panel, so 1 / 3 shows that opening another list resets the
        // page.
        while (menu.Player.CurrentInventorySize < Quorvex.Items.Player.MaxInventorySize)
            menu.Player.AddInventoryItem(basic.CreateComponent(0));
        menu.Click("InventoryButton");
        Assert.Equal("1 / 3", game.Text(Indicator));
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }
}
