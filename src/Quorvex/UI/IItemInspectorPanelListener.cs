namespace Quorvex.UI;

public interface IItemInspectorPanelListener : IUtilityPanelListener
{
    void OnRerollClick();

    void OnDestroyClick();

    void OnEquipClick();

    /// <summary>The greyed reroll was pressed: the dust falls short.</summary>
    void OnRerollShortClick();
}
