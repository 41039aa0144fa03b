/*
 * Receives the main menu's clicks, one method for each thing the player can press, none of them
 * carrying any data.
 */
namespace Quorvex.UI;

public interface IMenuViewListener
{
    void OnHiddenClick();

    void OnPlayerClick();

    void OnCrystalsClick();

    void OnInventoryClick();

    void OnProductionClick();

    void OnWikiClick();

    void OnCreditsClick();

    void OnGoalsClick();

    void OnDailyClick();

    void OnMusicClick();

    void OnSoundClick();

    void OnSettingsClick();

    void OnStartClick();

    void OnQuitClick();
}
