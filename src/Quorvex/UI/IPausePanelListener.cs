/*
 * PausePanel forwards presses here without any switch state, which the implementer must track.
 */
namespace Quorvex.UI;

public interface IPausePanelListener
{
    void OnContinueClick();

    void OnMenuClick();

    void OnTipClick();

    void OnSoundClick();

    void OnMusicClick();
}
