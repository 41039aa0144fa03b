/*
 * Plays runs by keyboard and checks which button takes the focus on the tip, pause and end panels,
 * then compares the tips button's look on two of them. Each test builds its own game, brings up a
 * panel and reads the focus after one key; `run.PauseHandler` names what holds the run, and null
 * means play goes on. Press sends the keys, while Marks turns a button's sprites into a string
 * that can be compared across panels.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>A keyboard player on the run's panels: the first key lands on the panel's main action.</summary>
public sealed class RunPanelKeysScenarioTests
{
    /// <summary>
    /// Holds the key for one step and lets go for another, so that a later press of the same key
    /// starts from a released state.
    /// </summary>
    private static void Press(GameHarness game, Key key)
    {
        game.Platform.Pending[key] = true;
        game.Step();
        game.Platform.Pending[key] = false;
        game.Step();
    }

    [Fact]
    public void Tab_then_Enter_on_every_tip_continues_the_run_and_leaves_tips_on()
    {
        using var game = NewGame(tips: true);
        var run = Start(game);
        var tips = game.Controller.UIManager.GameView.TipPanel;
        var shown = 0;
        while (shown < 2)
        {
            // The last pass ended with a null PauseHandler, so a TipsController found here belongs
            // to a new tip.
            game.StepUntil(() => run.PauseHandler is TipsController, 4000, "tip " + (shown + 1));
            shown++;
            Press(game, Key.Tab);
            Assert.Same(tips.ContinueButton, game.Engine.Ui.Focused);
            Press(game, Key.Enter);
            Assert.Null(run.PauseHandler);
            Assert.True(run.tipsController.ShowTips, $"tip {shown}: Tab and Enter switched tips off");
        }
    }

    [Fact]
    public void The_first_key_on_the_pause_and_end_panels_reaches_continue_and_the_offered_revive_or_play_again()
    {
        using var game = NewGame();
        var view = game.Controller.UIManager.GameView;
        // Exactly the cost returned for 0 goes into the profile before the run starts, enough for
        // the first revive and nothing over.
        SetProfileAlloy(game, GameState.CalculateResourceReviveCost(0));
        var run = Start(game);

        Press(game, Key.Escape);
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Press(game, Key.Tab);
        Assert.Same(view.PausePanel.ContinueButton, game.Engine.Ui.Focused);
        Press(game, Key.Enter);
        Assert.Null(run.PauseHandler);

        // Up as well as Tab: the first stop is the main action whichever way the keys move.
        Die(game, run);
        game.Step();
        Press(game, Key.Up);
        Assert.Same(view.EndPanel.ResourceReviveButton, game.Engine.Ui.Focused);
        Press(game, Key.Enter);
        Assert.Null(run.PauseHandler);

        // The one revive's worth of alloy is spent: the panel now offers a video or play again.
        Die(game, run);
        game.Step();
        Assert.True(view.EndPanel.IsPlayAgainButtonShown || view.EndPanel.IsAdReviveButtonShown);
        Press(game, Key.Tab);
        // Which offer appears is left open; if both are shown, play again is the expected first
        // stop.
        var main = view.EndPanel.IsPlayAgainButtonShown ? view.EndPanel.PlayAgainButton : view.EndPanel.AdReviveButton;
        Assert.Same(main, game.Engine.Ui.Focused);
    }

    /// <summary>The marks on a tips button, as the player sees them: the sprites of its shown marks.</summary>
    private static string Marks(GameObject button)
    {
        var names = new List<string>();
        foreach (var image in button.GetComponentsInChildren<Image>())
        {
            // Leaves out the button's own image, the child named "Icon", and images that are
            // hidden or have no sprite.
            if (image.GameObject != button && image.GameObject.Name != "Icon" && image.Sprite is not null && UiSystem.IsVisible(image.GameObject))
                names.Add(image.Sprite.Name);
        }

        // Sorting makes the result independent of child order: sprites "b" and "a" give "a+b", and
        // no marks give "".
        names.Sort(StringComparer.Ordinal);
        return string.Join("+", names);
    }

    [Fact]
    public void The_tips_button_shows_on_and_off_the_same_way_on_the_tip_and_the_pause_panel()
    {
        using var game = NewGame(tips: true);
        var run = Start(game);
        var view = game.Controller.UIManager.GameView;
        game.StepUntil(() => run.PauseHandler is TipsController, 4000, "a tip");
        var onTip = Marks(view.TipPanel.TipButton!.GameObject);
        game.ClickButton(view.TipPanel.TipButton);
        var offTip = Marks(view.TipPanel.TipButton.GameObject);
        game.ClickButton(view.TipPanel.ContinueButton);

        game.ClickButton(view.PauseButton);
        // Tips were switched off on the tip, so the pause panel is read in its off state first and
        // on after the click.
        var offPause = Marks(view.PausePanel.TipButton!.GameObject);
        game.ClickButton(view.PausePanel.TipButton);
        var onPause = Marks(view.PausePanel.TipButton.GameObject);

        // Without these three checks, marks that never change or are missing would pass the
        // comparison below.
        Assert.NotEqual(onTip, offTip);
        Assert.NotEqual("", onTip);
        Assert.NotEqual("", offTip);
        Assert.Equal((onTip, offTip), (onPause, offPause));
    }
}
