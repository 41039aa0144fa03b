/*
 * Receives the settings page's clicks, which carry no new state, and its volume changes, which
 * carry a percentage.
 */
namespace Quorvex.UI;

public interface ISettingsPanelListener
{
    void OnLanguageClick();

    void OnMusicClick();

    void OnSoundClick();

    void OnTipsClick();

    void OnFullscreenClick();

    void OnReducedMotionClick();

    void OnSteeringHintClick();

    void OnMusicVolumeChanged(int percent);

    void OnSoundVolumeChanged(int percent);

    void OnControlsClick();
}
