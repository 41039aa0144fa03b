/*
 * Adds the statistics click to the inherited item click, which carries the goal's index.
 */
namespace Quorvex.UI;

public interface IGoalsPanelListener : IInventoryPanelListener
{
    void OnStatisticsClick();
}
