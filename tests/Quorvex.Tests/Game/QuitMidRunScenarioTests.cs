using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>
/// The game told that the process ends (what the executable does after its last frame) at the moments a
/// player can close it: the run's record and loot are in the save exactly once.
/// </summary>
public sealed class QuitMidRunScenarioTests
{
    [Fact]
    public void Quitting_on_the_end_panel_after_a_revive_keeps_the_record_and_the_loot_once()
    {
        using var game = NewGame();
        SetProfileAlloy(game, GameState.BaseResourceReviveCost);
        var before = Profile(game);
        var run = Start(game);
        var amber = Asset<CrystalAsset>(game, "Amber");
        run.loot.crystals.Add(amber, 7);
        game.Step(120);
        Die(game, run);

        // Paid from the profile: the revive saves the profile's alloy at once.
        game.Click(End + "/Box/ResourceRevive");
        Assert.Null(run.PauseHandler);
        Assert.Equal(0, Profile(game).NonCrystals[run.ReviveResource]);
        run.loot.crystals.Add(amber, 3);
        game.Step(120);
        Die(game, run);
        var depth = run.Depth;
        Assert.True(depth > before.Record, $"depth {depth}, record {before.Record}");

        game.Game.OnQuit();

        var after = Profile(game);
        Assert.Equal(depth, after.Record);
        Assert.Equal(before.Crystals[amber] + 10, after.Crystals[amber]);
        Assert.Equal(0, after.NonCrystals[run.ReviveResource]);
    }

    // The way out of a run after its menu button, step by step: before the unloading's save, the quit saves;
    // after it, the quit adds nothing.
    [Theory]
    [InlineData(nameof(GameState), "curtain.Loading")]
    [InlineData(nameof(GameState), "OnUnloadingEnd")]
    [InlineData(nameof(MenuState), "OnLoadingStart")]
    [InlineData(nameof(MenuState), "curtain.Unloading")]
    public void Quitting_while_the_curtain_takes_the_run_to_the_menu_keeps_the_loot_once(string state, string step)
    {
        using var game = NewGame();
        var before = Profile(game);
        var run = Start(game);
        var ruby = Asset<CrystalAsset>(game, "Ruby");
        run.loot.crystals.Add(ruby, 5);
        game.Step(120);
        var reached = false;
        game.Controller.BeforeChangeStep = (s, name) => reached |= s.GetType().Name == state && name == step;

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        var depth = run.Depth;
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.StepUntil(() => reached, 600, $"{state} {step}");
        Assert.True(game.Controller.IsChangingState);
        game.Game.OnQuit();

        var after = Profile(game);
        Assert.Equal(Math.Max(depth, before.Record), after.Record);
        Assert.Equal(before.Crystals[ruby] + 5, after.Crystals[ruby]);
    }

    private static Player Profile(GameHarness game) =>
        Player.LoadOrCreatePlayer(game.Engine.Data, game.Controller.DataManager.Catalog, new SaveNotices(), game.Log);
}
