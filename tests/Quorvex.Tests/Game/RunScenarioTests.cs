/*
 * Plays one run from the menu to its death and back, then loads the player from the game's data
 * and compares it with what the run held. Crystal counts are compared as totals, not gains, so the
 * profile must start without those crystals.
 */
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game;

public sealed class RunScenarioTests
{
    [Fact]
    public void A_run_to_its_end_and_back_to_the_menu_saves_the_record_and_the_loot()
    {
        // Tips off: this run is about the loot, not about the panels.
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        game.WaitForState<MenuState>();
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        game.Platform.Pending[Engine.Input.Key.Right] = true;
        // Waiting for a crystal keeps the loot loop below from passing on an empty collection.
        game.StepUntil(() => run.loot.crystals.Count > 0 && run.Depth > 20f, 3000, "crystals collected");
        game.Platform.Pending[Engine.Input.Key.Right] = false;

        run.ChangeHealth(-10000f);
        game.Step();
        Assert.IsType<EndPauseHandler>(run.PauseHandler);
        var depth = run.Depth;
        // Thirty more steps with the same depth show that the run stands still behind the end
        // panel.
        game.Step(30);
        Assert.Equal(depth, run.Depth);

        game.Click("Canvas/GameView/EndPanel/Box/Menu");
        game.WaitForState<MenuState>();
        // Loading a new Player tests what was stored, not the object the game has in memory.
        var player = Player.LoadOrCreatePlayer(game.Engine.Data, game.Controller.DataManager.Catalog, new SaveNotices(), game.Log);
        Assert.Equal(depth, player.Record);
        foreach (var (crystal, count) in run.loot.crystals)
            Assert.Equal(count, player.Crystals[crystal]);
        Assert.Equal(0, game.Log.Exceptions);
        Assert.True(game.Log.Errors == 0, string.Join("\n", game.Problems));
    }
}
