using Quorvex.Ads;
using Quorvex.Audio;
using Quorvex.Menu;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// The end panel at health 0. Offers exactly one way on: a resource revive when it can be paid, else an ad
/// revive when a video can be shown, else play again; the menu button is always there. It is also the
/// request of the rewarded video it asks for.
/// </summary>
public sealed class EndPauseHandler : IPauseHandler, IEndPanelListener, IRewardedVideoRequest
{
    private readonly GameState gameState;
    private readonly EndPanel endPanel;

    public EndPauseHandler(GameState gameState)
    {
        this.gameState = gameState;
        endPanel = gameState.view.EndPanel;
    }

    /// <summary>A requested video has started and not yet finished.</summary>
    public bool IsWaitingForVideo { get; private set; }

    private AudioManager Audio => gameState.controller.AudioManager;

    private AdsManager Ads => gameState.controller.AdsManager;

    public void Pause()
    {
        gameState.loot.FillLootPanel(endPanel.LootPanel);
        endPanel.ShowResult(gameState.Depth, gameState.LoadPlayer().Record);
        endPanel.HideAllDynamicButtons();
        if (gameState.CanResourceRevive())
        {
            endPanel.ShowResourceReviveButton(gameState.ResourceReviveCost, gameState.ReviveResource.Icon);
            endPanel.ShowReviveResourceHeld(gameState.CountReviveResourceHeld());
        }
        else if (gameState.CanAdsRevive() && Ads.CanShowRewardedVideo)
        {
            endPanel.ShowAdReviveButton();
        }
        else
        {
            endPanel.ShowPlayAgainButton();
        }
        endPanel.SetVisible(true);
        endPanel.Interactable = true;
        endPanel.listener = this;
    }

    public void Unpause()
    {
        endPanel.SetVisible(false);
        endPanel.HideAllDynamicButtons();
        endPanel.Interactable = false;
        endPanel.listener = null;
    }

    public void OnResourceReviveClick()
    {
        if (gameState.ResourceRevive())
            gameState.UnpauseGame();
        else
            ShowPlayAgainOnly();
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnAdsReviveClick()
    {
        if (Ads.CanShowRewardedVideo)
            Ads.ShowRewardedVideo(this);
        else
            ShowPlayAgainOnly();
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnPlayAgainClick()
    {
        var controller = gameState.controller;
        controller.ChangeState(new GameState(controller, gameState.Daily));
        gameState.EndedBy = GameState.EndReason.PlayAgain;
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnMenuClick()
    {
        var controller = gameState.controller;
        controller.ChangeState(new MenuState(controller));
        gameState.EndedBy = GameState.EndReason.Health;
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnRewardedVideoStart()
    {
        IsWaitingForVideo = true;
        Audio.Mute = true;
        endPanel.Interactable = false;
    }

    public void OnRewardedVideoFinish(bool success)
    {
        IsWaitingForVideo = false;
        Audio.Mute = false;

        // A video that ends after this end panel was dropped must not revive a run that is over.
        if (gameState.PauseHandler != this)
            return;
        endPanel.Interactable = true;
        if (success)
        {
            gameState.Revive(GameState.ReviveType.Ads);
            gameState.UnpauseGame();
            gameState.PauseGame(new StandardPauseHandler(gameState));
        }
        else
        {
            ShowPlayAgainOnly();
        }
    }

    private void ShowPlayAgainOnly()
    {
        endPanel.HideAllDynamicButtons();
        endPanel.ShowPlayAgainButton();
    }
}
