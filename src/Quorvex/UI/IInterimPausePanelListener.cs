/*
 * InterimPausePanel forwards its four button presses to the implementer of this contract.
 */
namespace Quorvex.UI;

public interface IInterimPausePanelListener
{
    void OnContinueClick();

    void OnReviveClick();

    void OnPlayAgainClick();

    void OnMenuClick();
}
