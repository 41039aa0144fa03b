/*
 * ItemInspectorPanel reports its reroll, destroy and equip presses here; close and help are
 * inherited.
 */
namespace Quorvex.UI;

public interface IItemInspectorPanelListener : IUtilityPanelListener
{
    void OnRerollClick();

    void OnDestroyClick();

    void OnEquipClick();
}
