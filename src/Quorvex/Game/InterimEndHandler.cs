/*
 * Fills the view's interim pause panel when a run is over and turns its clicks into a revive, a
 * new run or the menu. Pause writes the texts and picks the buttons before it takes the listener
 * slot and shows the panel; Unpause gives the slot up again. InterimPauseHandler uses the same
 * panel, so each handler must set the buttons it needs on opening.
 */
using System.Globalization;
using Quorvex.Audio;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// The end of a run at health 0: a resource revive when it can be paid, else play again; the menu button
/// is always there. It stands in for the full end panel (with the rewarded-video revive), which replaces it.
/// </summary>
public sealed class InterimEndHandler : IPauseHandler, IInterimPausePanelListener
{
    public const string TitleKey = "stm.RunOver";

    private readonly GameState gameState;
    private readonly InterimPausePanel panel;

    public InterimEndHandler(GameState gameState)
    {
        this.gameState = gameState;
        panel = gameState.view.InterimPausePanel;
    }

    public void Pause()
    {
        panel.Title.Text = Translator.Translate(TitleKey);
        panel.Loot.Text = InterimPauseHandler.DescribeLoot(gameState.loot);
        if (gameState.CanResourceRevive())
            ShowRevive();
        else
            panel.ShowButtons(continueButton: false, revive: false, playAgain: true);
        panel.listener = this;
        panel.SetVisible(true);
    }

    public void Unpause()
    {
        // Released first, so clicks on the common panel no longer reach this handler.
        panel.listener = null;
        panel.ShowButtons(false, false, false);
        panel.SetVisible(false);
    }

    /// <summary>
    /// The continue button is not offered here; the method only satisfies the listener interface.
    /// </summary>
    public void OnContinueClick()
    {
    }

    public void OnReviveClick()
    {
        // The revive can still fail at the click. The game then stays paused and the panel swaps
        // the button for play again.
        if (gameState.ResourceRevive())
            gameState.UnpauseGame();
        else
            panel.ShowButtons(continueButton: false, revive: false, playAgain: true);
        gameState.controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    public void OnPlayAgainClick()
    {
        var controller = gameState.controller;
        controller.ChangeState(new GameState(controller));
        // Set on the run that has ended, not on the new one handed to the controller.
        gameState.EndedBy = GameState.EndReason.PlayAgain;
        controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    public void OnMenuClick()
    {
        var controller = gameState.controller;
        controller.ChangeState(new MenuState(controller));
        gameState.EndedBy = GameState.EndReason.Health;
        controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    private void ShowRevive()
    {
        panel.ReviveAmount.Text = "-" + gameState.ResourceReviveCost.ToString(CultureInfo.InvariantCulture);
        panel.ShowButtons(continueButton: false, revive: true, playAgain: false);
    }
}
