/*
 * Raises the shield through its mini-game, leaves the run from the pause panel and checks that the
 * shield is already finished when the mini-games are cancelled.
 */
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class ArmorLeaveScenarioTests
{
    [Fact]
    public void A_shield_up_when_the_run_is_left_is_gone_from_the_drill_behind_the_menu_at_once()
    {
        using var game = NewGame();
        var run = Start(game);
        var armor = game.Controller.GameManager.Drill.Armor;
        run.miniGames.ActivateMiniGame(Asset<MiniGame>(game, "Armor"));
        game.Step(10);
        Assert.True(run.IsShieldActive);

        run.OnPauseClick();
        game.Step();
        game.ClickButton(run.view.PausePanel.MenuButton);
        // Stops at the first frame that shows the cancellation, so a shield that only fades out
        // later would fail.
        game.StepUntil(() => run.miniGames.IsCanceled, 600, "the run's mini-games cancelled");
        Assert.True(armor.IsFinished);
    }
}
