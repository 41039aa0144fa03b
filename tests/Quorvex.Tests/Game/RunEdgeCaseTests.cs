/*
 * Checks the boundaries of a run: what a revive costs, when another ad revive is allowed, what a
 * deadly touch does in its frame, and how shield and dodge decide a touch. Most tests call the run
 * or an interactable directly instead of pressing buttons, so that one rule is seen without the
 * panels around it. Results come from the run's state, from the recorded sounds that tell which
 * outcome a touch had, and from a profile loaded again from the save.
 */
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

public sealed class RunEdgeCaseTests
{
    /// <summary>
    /// A first revive costs 4 alloy. With 3 in the loot and 2 saved, the loot gives 3 and the
    /// profile 1, leaving 0 and 1; with 6 in the loot the profile is untouched. With 3 in all the
    /// revive is refused and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 0, 1)]
    [InlineData(6, 2, true, 2, 2)]
    [InlineData(0, 4, true, 0, 0)]
    [InlineData(3, 0, false, 3, 0)]
    public void A_resource_revive_takes_the_loot_first_and_the_rest_from_the_saved_profile(int inLoot, int inProfile, bool revived, int lootAfter, int profileAfter)
    {
        using var game = NewGame();
        SetProfileAlloy(game, inProfile);
        var run = Start(game);
        run.loot.nonCrystals.Add(run.ReviveResource, inLoot);
        Die(game, run);

        Assert.Equal(revived, run.ResourceRevive());

        Assert.Equal(revived ? 1 : 0, run.UsedResourceRevives);
        Assert.Equal(revived ? run.MaxHealth : 0f, run.CurrentHealth);
        Assert.Equal(lootAfter, run.loot.nonCrystals[run.ReviveResource]);
        // Read back from the save file: the profile's share is saved at once, not at the end of the run.
        Assert.Equal(profileAfter, ProfileAlloy(game));
    }

    /// <summary>
    /// The depth needed is the number of ad revives used times 10000: none for the first, 10000 for
    /// the second, 20000 for the third.
    /// </summary>
    [Fact]
    public void Each_further_ad_revive_needs_another_ten_thousand_units_of_depth()
    {
        using var game = NewGame();
        var run = Start(game);
        Die(game, run);
        Assert.True(run.CanAdsRevive());
        run.Revive(GameState.ReviveType.Ads);

        // The run stays paused on its end panel, so the depth set here does not move.
        foreach (var (depth, allowed) in new[] { (0f, false), (9999.9f, false), (10000f, true) })
        {
            SetDepth(run, depth);
            Assert.True(allowed == run.CanAdsRevive(), $"second revive at depth {depth}");
        }

        // Done at depth 10000, where the last row of the loop left the run.
        run.Revive(GameState.ReviveType.Ads);
        SetDepth(run, 19999f);
        Assert.False(run.CanAdsRevive());
        SetDepth(run, 20000f);
        Assert.True(run.CanAdsRevive());
    }

    [Fact]
    public void Health_taken_to_zero_by_a_touch_ends_the_run_in_that_frame_and_the_touch_s_tip_waits()
    {
        // Tips on once the world is emptied, so that this touch's tip is the run's first and needs no wait.
        using var game = NewGame();
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        run.tipsController.ShowTips = true;
        // The loss is far beyond the drill's health, so one touch is deadly, and the health is
        // expected to stop at 0.
        var rock = new HealthChangerInteractableAsset { Name = "TestBoulder", Health = -100000f, HasTip = true };
        Quorvex.Tests.Game.MiniGames.MiniGameRun.PutUnderDrill(game, rock);

        game.Step();

        Assert.Equal(0f, run.CurrentHealth);
        Assert.IsType<EndPauseHandler>(run.PauseHandler);
        Assert.Same(rock, run.tipsController.NextTip);
        Assert.True(Shown(game, End));
        Assert.False(Shown(game, Tip));
        Assert.Equal(1, SoundsNamed(game, "GameEnd"));

        // Further frames must not let the waiting tip replace the end panel.
        game.Step(5);
        Assert.IsType<EndPauseHandler>(run.PauseHandler);

        // Revive restores the run but leaves it paused; only after UnpauseGame can the next frame
        // open the tip.
        run.Revive(GameState.ReviveType.Resources);
        run.UnpauseGame();
        game.Step();
        Assert.Same(run.tipsController, run.PauseHandler);
        Assert.True(Shown(game, Tip));
    }

    /// <summary>
    /// The shield stops only the dodgeable touch: Block sounds, health stays and no tip is queued.
    /// The other two rows lose 7 health with the shield up or down, and their tip is queued.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Block", 0f, false)]
    [InlineData(false, true, "Damage", -7f, true)]
    [InlineData(false, false, "Damage", -7f, true)]
    public void The_shield_blocks_a_dodgeable_touch_before_any_dodge_and_a_non_dodgeable_one_ignores_both(bool dodgeable, bool shield, string sound, float healthChange, bool tip)
    {
        using var game = NewGame(tips: true);
        var run = Start(game);
        var parameters = run.Parameters;
        // The dodge chance at its cap, so an unshielded dodgeable touch would mostly be dodged.
        parameters.AddPermanentEffect(new DrillParameterEffect(parameters.DodgeChanceAsset, 100f));
        if (shield)
            game.Controller.GameManager.Drill.Armor.StartArmorMiniGame(run);
        Assert.Equal(shield, run.IsShieldActive);
        // Taken off before the baseline is read, so health is below its maximum and a change in
        // either direction would show.
        run.ChangeHealth(-20f);
        var before = run.CurrentHealth;
        var rock = new HealthChangerInteractableAsset { Name = "TestRock", Health = -7f, Dodgeable = dodgeable, HasTip = true };
        var sounds = SoundsNamed(game, sound);

        rock.Interact(run);

        Assert.Equal(sounds + 1, SoundsNamed(game, sound));
        Assert.Equal(0, SoundsNamed(game, "Dodge"));
        Assert.Equal(before + healthChange, run.CurrentHealth, 4);
        Assert.Equal(tip, run.tipsController.IsPauseScheduled);
    }

    /// <summary>
    /// Health of 0.001 heals, so 2000 touches cannot end the run, and each one not dodged is heard
    /// as Heal.
    /// </summary>
    [Fact]
    public void Unshielded_dodgeable_touches_are_dodged_at_about_the_dodge_chance()
    {
        using var game = NewGame();
        var run = Start(game);
        var parameters = run.Parameters;
        parameters.AddPermanentEffect(new DrillParameterEffect(parameters.DodgeChanceAsset, 100f));
        // Read back after the effect, because the cap holds it below what was added.
        var chance = parameters.DodgeChance;
        var rock = new HealthChangerInteractableAsset { Name = "TestPebble", Health = 0.001f, Dodgeable = true };
        const int n = 2000;

        for (var i = 0; i < n; i++)
            rock.Interact(run);

        Assert.Equal(n, SoundsNamed(game, "Dodge") + SoundsNamed(game, "Heal"));
        // For 2000 touches the standard deviation of the share is at most about 0.011, so a margin
        // of 0.04 is more than three of them and a chance failure is rare.
        Assert.InRange(SoundsNamed(game, "Dodge") / (double)n, chance - 0.04, chance + 0.04);
        Assert.Equal(0, SoundsNamed(game, "Block"));
    }

    private static int ProfileAlloy(GameHarness game)
    {
        var catalog = game.Controller.DataManager.Catalog;
        var player = Player.LoadOrCreatePlayer(game.Engine.Data, catalog, new SaveNotices(), game.Log);
        return player.NonCrystals[catalog.NonCrystalProvider.ReviveAlloy];
    }

    /// <summary>
    /// Writes the depth straight into the drill's movement, which spares the test thousands of
    /// units of play. A run must be started, as the cast needs its Locomotion.
    /// </summary>
    private static void SetDepth(GameState run, float depth) =>
        ((Locomotion)run.Locomotion!).Depth = depth;
}
