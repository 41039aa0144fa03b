/*
 * Plays the real game on a temporary folder and checks the progress file, which holds statistics
 * and earned goals apart from the profile save. One test earns a goal in a run, restarts on the
 * same folder and reads the goals and statistics panels; another produces a component and reads
 * the file while the game is still open. The other two write a damaged file before the game starts
 * and check how much of it survives. Goal rewards land in the profile, so dust is compared there,
 * against the starting amount or one read beforehand.
 */
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Game;
using Quorvex.Tests.Scenario;
using Quorvex.UI;

namespace Quorvex.Tests.Persistent;

/// <summary>
/// The progress file (statistics, goals) as the player meets it in the real game: a goal earned in a run is told
/// at once, counted runs and goals outlive the process, and a damaged file costs only what is damaged in it.
/// </summary>
public sealed class ProgressFileScenarioTests : IDisposable
{
    /// <summary>
    /// Ends in the middle of a name: the tests append the goal's index, then the child's path, as
    /// in Element0/Text.
    /// </summary>
    private const string GoalsContent = "Canvas/MenuView/UtilityPanel/Frame/Content/GoalsPanel/Grid/Content/Element";
    /// <summary>
    /// xUnit builds a new instance for each test, so each has a folder of its own, made in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-progress-" + Guid.NewGuid().ToString("N"));

    public ProgressFileScenarioTests() => Directory.CreateDirectory(dir);

    private string ProgressPath => Path.Combine(dir, ProgressStore.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_goal_earned_in_a_run_is_told_at_once_with_its_sound_and_it_and_the_run_are_kept_after_a_restart()
    {
        // Lies between the two crystal goals, 100 and 1000, so one is earned while the other shows
        // partial progress.
        const int amberFound = 150;
        using (var game = PauseRun.NewGame(dataDir: dir))
        {
            var run = PauseRun.Start(game);
            var book = game.Controller.DataManager.Goals;
            var pocket = book.Goals.Single(g => g.Id == "Crystals100");
            // Counted before the crystals are added; the later check for one more sound depends on
            // that order.
            var sounds = PauseRun.SoundsNamed(game, "Goal");
            var told = Translator.Translate("sui.GoalEarned", Translator.Translate(pocket.NameKey));
            var content = game.Controller.UIManager.GameView.PrompterPanel.Content;
            run.loot.crystals.Add(PauseRun.Asset<CrystalAsset>(game, "Amber"), amberFound);
            // Both conditions are needed: the text alone does not show that the prompt is on
            // screen, and a visible prompt could hold some other message.
            game.StepUntil(() => Engine.UI.UiSystem.IsVisible(content.GameObject) && content.PlainText == told, 600, "the goal's prompt");
            Assert.Contains(pocket, run.GoalsEarned);
            Assert.Equal(sounds + 1, PauseRun.SoundsNamed(game, "Goal"));

            game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
            game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
            game.WaitForState<Quorvex.Menu.MenuState>();

            // Its reward goes to the profile with the run's loot, not into what the run shows it picked up.
            var dust = game.Controller.DataManager.NonCrystalProvider.CrystalDust;
            var profile = ((MenuState)game.Controller.CurrentState!).Player!;
            // The profile began as a new one, so its dust is the starter amount plus the run's
            // loot plus the goal's reward. The reward is a separate term because run.loot does not
            // include it.
            Assert.Equal(run.loot.nonCrystals[dust] + pocket.RewardDust + StarterDust(game), profile.NonCrystals[dust]);
        }

        using (var game = PauseRun.NewGame(dataDir: dir))
        {
            game.WaitForState<Quorvex.Menu.MenuState>();
            game.Click("GoalsButton");
            game.Step(2);
            var book = game.Controller.DataManager.Goals;
            // The panel's rows follow the order of the book's goals, so a goal's position in this
            // list is also its row number on the page.
            var goals = book.Goals.Select(g => g.Id).ToList();
            var panel = game.Controller.UIManager.MenuView.UtilityPanel.GoalsPanel;
            var pocket = goals.IndexOf("Crystals100");
            var hoard = goals.IndexOf("Crystals1000");
            Assert.True(panel.IsMarkedEarned(pocket));
            // The 150 found are shown capped at the target here, while the larger goal shows the
            // full 150 of 1000.
            Assert.Equal("100/100", game.Text(GoalsContent + pocket + "/Text"));
            Assert.False(panel.IsMarkedEarned(hoard));
            Assert.Equal(amberFound + "/1000", game.Text(GoalsContent + hoard + "/Text"));

            // The statistics count the run that was played.
            game.Click("StatisticsButton");
            game.Step(2);
            var lines = game.Controller.UIManager.MenuView.UtilityPanel.StatisticsPanel.Lines.Elements.Select(e => e.Text).ToList();
            Assert.Contains(Translator.Translate("sts.Runs", "1"), lines);
            Assert.Contains("  " + PauseRun.Asset<CrystalAsset>(game, "Amber").TranslatedName + ": " + amberFound, lines);
            Assert.Empty(game.Problems);
        }
    }

    [Fact]
    public void A_damaged_line_is_skipped_and_impossible_counts_are_mended_the_rest_is_kept()
    {
        File.WriteAllText(ProgressPath, "# Quorvex progress\nstat.runs=4\nstat.crystals=lots\nstat.revives=-3\ngoal.Runs5=100\n");
        using var game = PauseRun.NewGame(dataDir: dir);
        game.WaitForState<Quorvex.Menu.MenuState>();
        var store = game.Controller.DataManager.Progress;
        Assert.Equal(4, store.Get("stat.runs"));
        Assert.Equal(0, store.Get("stat.revives"));
        Assert.True(store.IsEarned("Runs5"));
        Assert.Contains(game.Problems, p => p.Contains("Progress file", StringComparison.Ordinal) && p.Contains("line 3", StringComparison.Ordinal));
        Assert.Contains(game.Problems, p => p.Contains("stat.revives=-3 → 0", StringComparison.Ordinal));
        // Skipped or mended lines are reported in the log alone; the player gets no dialog.
        Assert.False(game.Controller.UIManager.MenuView.ConfirmationPanel.IsVisible);
    }

    [Fact]
    public void A_progress_file_that_is_not_text_is_set_aside_and_the_player_told_and_the_save_is_untouched()
    {
        File.WriteAllBytes(ProgressPath, [0x51, 0x00, 0xFF, 0xFE, 0x00, 0x13]);
        using var game = PauseRun.NewGame(dataDir: dir);
        game.WaitForState<Quorvex.Menu.MenuState>();
        var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
        game.StepUntil(() => notice.IsVisible, 60, "the notice");
        // The panel's text contains line breaks, so they are turned into spaces before the phrase
        // is looked for.
        Assert.Contains("statistics and goals could not be read", notice.Content.Replace("\n", " ", StringComparison.Ordinal), StringComparison.Ordinal);
        var kept = Directory.GetFiles(dir, ProgressStore.FileName + ".damaged-*");
        Assert.Single(kept);
        Assert.Equal(new byte[] { 0x51, 0x00, 0xFF, 0xFE, 0x00, 0x13 }, File.ReadAllBytes(kept[0]));
        // The damaged file was moved, not copied: its bytes are under the new name and the old
        // path is free for a new file.
        Assert.False(File.Exists(ProgressPath));
        // DamagedSaves stays 0, as a damaged progress file does not count as a damaged profile.
        Assert.Equal(0, game.Controller.DataManager.Notices.DamagedSaves);

        // Play goes on and the progress file is written afresh.
        game.ClickButton(notice.CancelButton);
        PauseRun.Start(game);
        game.Step(60);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<Quorvex.Menu.MenuState>();
        Assert.Contains("stat.runs=1", File.ReadAllLines(ProgressPath));
    }

    [Fact]
    public void A_component_produced_counts_and_earns_its_tiers_goal_with_the_sound_and_the_reward_in_the_profile()
    {
        using var menu = new Menu.MenuScreen(PauseRun.NewGame(dataDir: dir));
        var kind = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        var recipe = kind.Recipe;
        // Gives the profile 25 of each ingredient, so that the recipe can be paid for.
        foreach (var crystal in new[] { recipe.A!, recipe.B!, recipe.C! })
            menu.Player.Crystals.Add(crystal, 25);
        var dust = menu.Catalog.NonCrystalProvider.CrystalDust;
        var dustBefore = menu.Player.NonCrystals[dust];
        var sounds = PauseRun.SoundsNamed(menu.Game, "Goal");

        menu.Click("ProductionButton");
        var crystals = menu.Catalog.CrystalProvider;
        foreach (var (slot, crystal) in new[] { ("IngredientLeft", recipe.A!), ("IngredientCenter", recipe.B!), ("IngredientRigth", recipe.C!) })
        {
            menu.Click(Menu.MenuScreen.Content + "ProductionPanel/" + slot);
            // Finds the crystal's position in the provider, because the picker's buttons are
            // numbered in that order. The loop has no bound and relies on the recipe's crystal
            // being one of the provider's own objects.
            var index = 0;
            while (!ReferenceEquals(crystals[index], crystal))
                index++;
            menu.Click(Menu.MenuScreen.Picker + index);
        }

        menu.Click(Menu.MenuScreen.Content + "ProductionPanel/ProduceButton");
        menu.Click(Menu.MenuScreen.Confirm);

        // A produced component is added at the end of the inventory.
        var produced = menu.Player.GetInventoryItem(menu.Player.CurrentInventorySize - 1);
        // The tier is read from the produced item and not fixed in the test. The key's "tier."
        // prefix is cut off, leaving the name that the statistic and the goal's Subject use.
        var tier = produced.EvaluateTierKey()["tier.".Length..];
        var book = menu.Game.Controller.DataManager.Goals;
        var goal = book.Goals.Single(g => g.Kind == Quorvex.Game.Goals.GoalKind.ComponentTier && g.Subject == tier);
        // Read while the game is still open, so the counts must already be on disk once production
        // is confirmed.
        var lines = File.ReadAllLines(ProgressPath);
        Assert.Contains("stat.produced=1", lines);
        Assert.Contains("stat.produced." + tier + "=1", lines);
        Assert.Contains(lines, l => l.StartsWith(goal.StoreKey + "=", StringComparison.Ordinal));
        Assert.Equal(sounds + 1, PauseRun.SoundsNamed(menu.Game, "Goal"));
        // Loads the profile afresh from disk, which shows that the reward was saved and not just
        // added to the player in memory.
        var saved = Quorvex.Items.Player.LoadOrCreatePlayer(menu.Game.Engine.Data, menu.Catalog, new SaveNotices(), menu.Game.Log);
        Assert.Equal(dustBefore + goal.RewardDust, saved.NonCrystals[dust]);
    }

    /// <summary>
    /// Takes the amount from a freshly created player, so the test holds no number that would have
    /// to follow a change to the starting profile.
    /// </summary>
    private static int StarterDust(GameHarness game) =>
        Quorvex.Items.Player.CreatePlayer(game.Controller.DataManager.Catalog).NonCrystals[game.Controller.DataManager.NonCrystalProvider.CrystalDust];
}
