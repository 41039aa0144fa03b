/*
 * Receives the confirm and cancel clicks that ConfirmationPanel forwards.
 */
namespace Quorvex.UI;

public interface IConfirmationPanelListener
{
    void OnConfirmClick();

    void OnCancelClick();
}
