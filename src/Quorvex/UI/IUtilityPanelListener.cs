/*
 * Close and help callbacks shared by the inventory, inspector, player and production listeners.
 */
namespace Quorvex.UI;

public interface IUtilityPanelListener
{
    void OnCloseClick();

    void OnHelpOpenClick();

    void OnHelpCloseClick();
}
