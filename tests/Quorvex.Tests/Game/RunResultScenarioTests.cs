/*
 * Plays two runs in one game, a deeper and then a shallower one, and checks the depth and record
 * texts on the end panel. Dig takes a run from the menu to its death and returns the depth, so the
 * menu must be showing before each call. The second half relies on the record left by the first
 * run.
 */
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game;

public sealed class RunResultScenarioTests
{
    private const string Box = "Canvas/GameView/EndPanel/Box/";

    [Fact]
    public void The_end_panel_shows_the_depth_reached_and_the_record_and_marks_a_new_one()
    {
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        game.WaitForState<MenuState>();

        // First run: anything is a new record.
        var first = Dig(game, 15f);
        Assert.Matches(@"^Depth: 1\d m$", game.Text(Box + "ResultDepth"));
        // The range cuts off the label: "Depth: 15 m" leaves "15 m", so the record must read "New
        // record: 15 m".
        Assert.Equal("New record: " + game.Text(Box + "ResultDepth")["Depth: ".Length..], game.Text(Box + "ResultRecord"));
        game.Click(Box + "Menu");
        game.WaitForState<MenuState>();

        // A shallower run shows the record it did not beat.
        Dig(game, 3f);
        Assert.Matches(@"^Depth: \d m$", game.Text(Box + "ResultDepth"));
        Assert.Equal("Record: " + MathF.Round(first).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m", game.Text(Box + "ResultRecord"));
    }

    private static float Dig(GameHarness game, float depth)
    {
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => run.Depth > depth, 4000, "depth " + depth);
        var reached = run.Depth;
        // The damage ends the run at once, and the step comes before the end panel's handler is
        // checked.
        run.ChangeHealth(-10000f);
        game.Step();
        Assert.IsType<EndPauseHandler>(run.PauseHandler);
        return reached;
    }
}
