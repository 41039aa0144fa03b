using Quorvex.Audio;
using Quorvex.Menu;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// The pause panel while the run waits: continue, back to the menu, and the tips, music and sound switches,
/// each stored at once and shown by its cross mark.
/// </summary>
public sealed class StandardPauseHandler : IPauseHandler, IPausePanelListener
{
    private readonly GameState gameState;
    private readonly PausePanel pausePanel;

    public StandardPauseHandler(GameState gameState)
    {
        this.gameState = gameState;
        pausePanel = gameState.view.PausePanel;
    }

    private AudioManager Audio => gameState.controller.AudioManager;

    public void Pause()
    {
        gameState.loot.FillLootPanel(pausePanel.LootPanel);
        pausePanel.SetVisible(true);
        pausePanel.listener = this;
        pausePanel.TipButtonX = !gameState.tipsController.ShowTips;
        pausePanel.MusicButtonX = !Audio.PlayMusic;
        pausePanel.SoundButtonX = !Audio.PlaySounds;
    }

    public void Unpause()
    {
        pausePanel.listener = null;
        pausePanel.SetVisible(false);
    }

    public void OnContinueClick()
    {
        gameState.UnpauseGame();
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnMenuClick()
    {
        var controller = gameState.controller;
        controller.ChangeState(new MenuState(controller));
        gameState.EndedBy = GameState.EndReason.Menu;
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnTipClick()
    {
        var tips = gameState.tipsController;
        tips.ShowTips = !tips.ShowTips;
        pausePanel.TipButtonX = !tips.ShowTips;
        Audio.PlaySound(AudioClipName.Button);
    }

    public void OnSoundClick()
    {
        var audio = Audio;
        audio.PlaySounds = !audio.PlaySounds;
        pausePanel.SoundButtonX = !audio.PlaySounds;

        // After the switch: heard only when sounds were just turned on.
        audio.PlaySound(AudioClipName.Button);
    }

    public void OnMusicClick()
    {
        var audio = Audio;
        audio.PlayMusic = !audio.PlayMusic;
        pausePanel.MusicButtonX = !audio.PlayMusic;
        audio.PlaySound(AudioClipName.Button);
    }
}
