/*
 * Shows the view's interim pause panel during a run, with the loot so far, and turns its clicks
 * into resuming or leaving for the menu. Pause takes the panel's listener slot and Unpause clears
 * it, since InterimEndHandler uses the same panel. That handler also borrows the loot text from
 * here.
 */
using System.Text;
using Quorvex.Audio;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// The pause button's panel: continue or go back to the menu. It stands in for the full pause panel
/// (tips, music and sound switches), which replaces it.
/// </summary>
public sealed class InterimPauseHandler : IPauseHandler, IInterimPausePanelListener
{
    public const string TitleKey = "stm.Paused";

    private readonly GameState gameState;
    private readonly InterimPausePanel panel;

    public InterimPauseHandler(GameState gameState)
    {
        this.gameState = gameState;
        panel = gameState.view.InterimPausePanel;
    }

    public void Pause()
    {
        panel.Title.Text = Translator.Translate(TitleKey);
        panel.Loot.Text = DescribeLoot(gameState.loot);
        // Sets all three buttons, because the panel keeps no promise about what its last user left
        // showing.
        panel.ShowButtons(continueButton: true, revive: false, playAgain: false);
        panel.listener = this;
        panel.SetVisible(true);
    }

    public void Unpause()
    {
        panel.listener = null;
        panel.SetVisible(false);
    }

    public void OnContinueClick()
    {
        gameState.UnpauseGame();
        gameState.controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    /// <summary>
    /// Revive and play again are hidden by Pause, so these two handlers have nothing to do.
    /// </summary>
    public void OnReviveClick()
    {
    }

    public void OnPlayAgainClick()
    {
    }

    public void OnMenuClick()
    {
        var controller = gameState.controller;
        controller.ChangeState(new MenuState(controller));
        gameState.EndedBy = GameState.EndReason.Menu;
        controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    /// <summary>One line per collected kind, built when the panel opens.</summary>
    internal static string DescribeLoot(GameLoot loot)
    {
        // Three pieces of a crystal named Ruby read "Ruby 3x". Crystals come before the other
        // loot, the last line break is trimmed, and empty loot gives an empty string.
        var text = new StringBuilder();
        foreach (var (crystal, count) in loot.crystals)
            text.Append(crystal.TranslatedName).Append(' ').Append(count).Append('x').Append('\n');
        foreach (var (nonCrystal, count) in loot.nonCrystals)
            text.Append(nonCrystal.TranslatedName).Append(' ').Append(count).Append('x').Append('\n');
        return text.ToString().TrimEnd('\n');
    }
}
