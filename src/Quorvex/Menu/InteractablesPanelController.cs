/*
 * Lists the wiki entries in the shared inventory grid and opens the help panel with an entry's tip
 * when its cell is clicked. LoadContent adds one cell per provider position, with or without an
 * entry, so OnItemClick can use the cell index directly on the provider. OnHide releases the
 * listener and empties the grid for the next user of that panel.
 */
using Quorvex.Audio;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>The encyclopaedia: everything met underground, in the designer's order; a touch shows its tip.</summary>
public sealed class InteractablesPanelController : UtilityPanelController, IInventoryPanelListener
{
    private readonly InventoryPanel panel;

    public InteractablesPanelController(MenuState menuState)
        : base(menuState)
    {
        panel = utilityPanel.InventoryPanel;
    }

    public void OnItemClick(int index)
    {
        var entry = mainController.DataManager.WikiInteractableAssetProvider[index];
        // The cell of a missing entry has no tip to show.
        if (entry is not null)
            ShowHelpPanel(entry.Tip);
        PlaySound(AudioClipName.Button);
    }

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.Wiki");
        panel.SetVisible(true);
        LoadContent();
        panel.listener = this;
    }

    protected override void OnHide()
    {
        panel.listener = null;
        panel.Inventory.ResetElements();
        panel.SetVisible(false);
    }

    private void LoadContent()
    {
        var grid = panel.Inventory;
        grid.ResetElements();
        var entries = mainController.DataManager.WikiInteractableAssetProvider;
        for (var i = 0; i < entries.AssetsCount; i++)
        {
            // A missing entry keeps its place, so positions still match the list.
            var entry = entries[i];
            grid.AddElement(entry?.Sprite, " ", false, entry is not null);
        }
    }
}
