/*
 * ProductionPanel reports slot, button and picker presses here; only the picker passes an index,
 * and close and help are inherited.
 */
namespace Quorvex.UI;

public interface IProductionPanelListener : IUtilityPanelListener
{
    void OnIngredientLeftClick();

    void OnIngredientCenterClick();

    void OnIngredientRightClick();

    void OnProduceClick();

    void OnRecipesClick();

    void OnIngredientPickerClick(int index);

    void OnIngredientPickerClose();
}
