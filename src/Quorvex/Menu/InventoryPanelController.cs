using Quorvex.Audio;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>The owned components with their tiers, the equipped ones highlighted and marked; a touch opens the inspector.</summary>
public sealed class InventoryPanelController : UtilityPanelController, IInventoryPanelListener
{
    private readonly InventoryPanel inventoryPanel;

    public InventoryPanelController(MenuState menuState)
        : base(menuState)
    {
        inventoryPanel = utilityPanel.InventoryPanel;
    }

    public override string? HelpContentTranslationKey => "help.Inventory";

    public void OnItemClick(int index)
    {
        // The inspector gets a new controller to return to; it stays unshown until the inspector's
        // close button switches to it.
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, index, new InventoryPanelController(menuState)));
        PlaySound(AudioClipName.Panel);
    }

    protected override void OnShow()
    {
        inventoryPanel.listener = this;
        utilityPanel.Title = Translator.Translate("sui.Inventory");
        LoadInventory();
        inventoryPanel.SetVisible(true);
    }

    protected override void OnHide()
    {
        inventoryPanel.Inventory.ResetElements();
        inventoryPanel.SetVisible(false);
        inventoryPanel.listener = null;
    }

    private void LoadInventory()
    {
        var grid = inventoryPanel.Inventory;
        grid.ResetElements();
        for (var i = 0; i < player.CurrentInventorySize; i++)
        {
            var item = player.GetInventoryItem(i);
            var equipped = player.IsInventoryItemEquipped(i);
            grid.AddElement(item.Asset.Icon, item.EvaluateTier(), equipped, true);

            // The gold face alone is lost on the deep and pale faces; the mark reads by its shape.
            grid.Elements[i].Marked = equipped;
        }
    }
}
