using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// Run after run, each start schedules the first pickable and the first obstacle, and logs no problem: a
/// logged error shows in the headless report's error count.
/// </summary>
public sealed class RunStartScheduleScenarioTests
{
    [Fact]
    public void Every_run_start_schedules_the_first_things_and_logs_no_problem()
    {
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        var manager = game.Controller.GameManager;
        // A start draws its first pickable before the booster list of a fresh run is set: run often enough
        // that a draw of a booster then (the booster chance, about one start in eight) comes up.
        const int runs = 40;
        for (var i = 0; i < runs; i++)
        {
            game.WaitForState<MenuState>();
            game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
            game.WaitForState<GameState>();
            var run = (GameState)game.Controller.CurrentState!;
            foreach (var controller in new InteractablesController[] { manager.PickablesController, manager.ObstaclesController })
            {
                Assert.NotNull(controller.NextToGenerate);
                Assert.Equal(InteractablesController.FirstScheduleHeightDelta, controller.TargetHeightDeltaSinceLast);
            }

            Assert.True(game.Log.Errors + game.Log.Exceptions == 0, $"run {i + 1}: " + string.Join("\n", game.Problems));
            run.ChangeHealth(-10 * run.MaxHealth);
            game.Step();
            game.Click("Canvas/GameView/EndPanel/Box/Menu");
        }
    }
}
