/*
 * Receives the clicks EndPanel forwards, one method for each button.
 */
namespace Quorvex.UI;

public interface IEndPanelListener
{
    void OnResourceReviveClick();

    void OnAdsReviveClick();

    void OnPlayAgainClick();

    void OnMenuClick();
}
