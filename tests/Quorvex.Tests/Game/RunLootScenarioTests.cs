/*
 * Follows a run's loot to the two places it ends up: the slots of the pause and end panels, and
 * the player's profile once the run is left. Loot is put straight into the run's two stores,
 * crystals and other things, and the panel or the reloaded profile is then compared with what was
 * added.
 */
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>A run's loot on the end panel and in the save file.</summary>
public sealed class RunLootScenarioTests
{
    // Both panels have 10 slots: every kind there is (8 crystals, 2 others) fits.
    [Theory]
    [InlineData(false, 3, 2)]
    [InlineData(false, 8, 2)]
    [InlineData(true, 8, 2)]
    [InlineData(true, 1, 2)]
    public void The_pause_and_end_panels_show_the_loot_crystals_first_then_the_other_things(bool atTheEnd, int crystalKinds, int otherKinds)
    {
        using var game = NewGame();
        var run = Start(game);
        // The expected slots in order, built alongside the loot: crystals as they are added, then
        // the other things.
        var held = new List<(CollectableAsset Thing, int Count)>();
        var crystals = new[] { "Topaz", "Amber", "Ruby", "Jade", "Diamond", "Sapphire", "Amethyst", "Aquamarine" };
        for (var i = 0; i < crystalKinds; i++)
        {
            var crystal = Asset<CrystalAsset>(game, crystals[i]);
            // Counts differ from kind to kind (10, 11, 12 and so on), so two swapped slots show in
            // the text as well as in the sprite.
            run.loot.crystals.Add(crystal, 10 + i);
            held.Add((crystal, 10 + i));
        }

        // Added before the crystals, shown after them.
        var providers = game.Controller.DataManager.NonCrystalProvider;
        var others = new[] { providers.CrystalDust, providers.ReviveAlloy };
        var nonCrystals = new List<(CollectableAsset Thing, int Count)>();
        for (var i = 0; i < otherKinds; i++)
            nonCrystals.Add((others[i], 1 + i));
        var stored = run.loot.nonCrystals;
        foreach (var (thing, count) in nonCrystals)
            stored.Add((NonCrystalAsset)thing, count);
        held.AddRange(nonCrystals);

        var view = game.Controller.UIManager.GameView;
        if (atTheEnd)
            Die(game, run);
        else
            game.ClickButton(view.PauseButton);

        var slots = (atTheEnd ? view.EndPanel.LootPanel : view.PausePanel.LootPanel).Elements;
        // With 8 + 2 kinds the panel is exactly full; with 3 + 2 slots 5 to 9 must be empty.
        Assert.Equal(10, slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            if (i < held.Count)
            {
                Assert.True(slots[i].IsSet, $"slot {i} is empty");
                Assert.Same(held[i].Thing.Sprite, slots[i].Image.Sprite);
                Assert.Equal(held[i].Count + "x", slots[i].Text.Text);
            }
            else
            {
                Assert.False(slots[i].IsSet, $"slot {i} shows {slots[i].Text.Text}");
            }
        }

        Assert.True(game.Problems.Count == 0 && game.Log.Exceptions == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void The_other_things_of_a_run_are_added_to_the_profile_with_its_crystals()
    {
        using var game = NewGame();
        SetProfileAlloy(game, 3);
        var run = Start(game);
        var providers = game.Controller.DataManager.NonCrystalProvider;
        // The dust in a new profile is not set by this test, so its amount is read first and the
        // check is on the difference.
        var dustBefore = Profile(game).NonCrystals[providers.CrystalDust];
        run.loot.nonCrystals.Add(providers.CrystalDust, 5);
        run.loot.nonCrystals.Add(providers.ReviveAlloy, 2);
        Die(game, run);

        game.ClickButton(game.Controller.UIManager.GameView.EndPanel.MenuButton);
        // The loot is saved on the way out of the run, so the profile is read only once the menu
        // is reached.
        game.WaitForState<MenuState>();

        var player = Profile(game);
        Assert.Equal(dustBefore + 5, player.NonCrystals[providers.CrystalDust]);
        Assert.Equal(3 + 2, player.NonCrystals[providers.ReviveAlloy]);
    }

    /// <summary>
    /// Loads a new Player from the game's data, so the checks see what was saved and not an object
    /// the run still holds.
    /// </summary>
    private static Player Profile(Quorvex.Tests.Scenario.GameHarness game) =>
        Player.LoadOrCreatePlayer(game.Engine.Data, game.Controller.DataManager.Catalog, new SaveNotices(), game.Log);
}
