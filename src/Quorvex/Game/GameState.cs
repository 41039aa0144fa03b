using System.Collections;
using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Menu;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// One run. For now it shows the run's screen with game music and a button back to the menu; the drill,
/// spawning and the run's rules come with the run itself.
/// </summary>
public sealed class GameState : LoadedState, IGameViewListener
{
    private GameView view = null!;

    public GameState(MainController controller)
        : base(controller)
    {
    }

    public override IEnumerator OnLoadingStart()
    {
        controller.AudioManager.SetGameMusic();
        view = controller.UIManager.GameView;
        view.listener = this;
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

    public void OnPauseClick()
    {
        controller.AudioManager.PlaySound(AudioClipName.Button);
        controller.ChangeState(new MenuState(controller));
    }
}
