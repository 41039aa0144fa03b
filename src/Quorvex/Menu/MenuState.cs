using System.Collections;
using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Game;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The menu between runs. For now it shows the menu screen with its start, music and sound buttons; the
/// utility panels come with the menu's own screens.
/// </summary>
public sealed class MenuState : LoadedState, IMenuViewListener
{
    private MenuView view = null!;

    public MenuState(MainController controller)
        : base(controller)
    {
    }

    public override IEnumerator OnLoadingStart()
    {
        controller.AudioManager.SetMenuMusic();
        view = controller.UIManager.MenuView;
        view.listener = this;
        view.MusicButtonXVisible = !controller.AudioManager.PlayMusic;
        view.SoundButtonXVisible = !controller.AudioManager.PlaySounds;
        view.SetVisible(true);
        yield break;
    }

    public override IEnumerator OnLoadingEnd()
    {
        yield break;
    }

    public override IEnumerator OnUnloadingStart()
    {
        controller.AudioManager.SetNoMusic();
        view.listener = null;
        yield break;
    }

    public override IEnumerator OnUnloadingEnd()
    {
        view.SetVisible(false);
        yield break;
    }

    public override void Update()
    {
    }

    public void OnStartClick()
    {
        controller.AudioManager.PlaySound(AudioClipName.Button);
        controller.ChangeState(new GameState(controller));
    }

    public void OnMusicClick()
    {
        controller.AudioManager.PlaySound(AudioClipName.Button);
        controller.AudioManager.PlayMusic = !controller.AudioManager.PlayMusic;
        view.MusicButtonXVisible = !controller.AudioManager.PlayMusic;
    }

    public void OnSoundClick()
    {
        controller.AudioManager.PlaySounds = !controller.AudioManager.PlaySounds;
        controller.AudioManager.PlaySound(AudioClipName.Button);
        view.SoundButtonXVisible = !controller.AudioManager.PlaySounds;
    }

    public void OnHiddenClick()
    {
    }

    public void OnPlayerClick()
    {
    }

    public void OnCrystalsClick()
    {
    }

    public void OnInventoryClick()
    {
    }

    public void OnProductionClick()
    {
    }

    public void OnWikiClick()
    {
    }

    public void OnCreditsClick()
    {
    }
}
