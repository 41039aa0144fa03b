/*
 * InventoryPanel passes on the clicked element's index; close and help callbacks are inherited.
 */
namespace Quorvex.UI;

public interface IInventoryPanelListener : IUtilityPanelListener
{
    void OnItemClick(int index);
}
