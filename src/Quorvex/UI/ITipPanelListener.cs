/*
 * Carries continue and tip clicks to the implementer, without any state.
 */
namespace Quorvex.UI;

public interface ITipPanelListener
{
    void OnContinueClick();

    void OnTipClick();
}
