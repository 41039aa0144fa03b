/*
 * Shows the collectables the player owns as grid cells with their counts, and puts a tapped cell's
 * name in the title. LoadContent adds to the grid and to the shown list together, so a cell's
 * index finds its asset in OnItemClick. The InventoryPanel is shared with the inventory and the
 * encyclopaedia, so OnHide empties the grid and gives up the listener.
 */
using System.Globalization;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>How many of each collectable the player holds: the non-crystals first, then the crystals.</summary>
public sealed class CrystalsPanelController : UtilityPanelController, IInventoryPanelListener
{
    private readonly InventoryPanel crystalPanel;
    /// <summary>
    /// Assets in cell order, rebuilt by each LoadContent; it turns a clicked index back into an
    /// asset.
    /// </summary>
    private readonly List<Game.Interactables.CollectableAsset> shown = new();

    public CrystalsPanelController(MenuState menuState)
        : base(menuState)
    {
        crystalPanel = utilityPanel.InventoryPanel;
    }

    public override string? HelpContentTranslationKey => "help.Crystals";

    /// <summary>A tap names the collectable in the panel's title, since the icons alone do not.</summary>
    public void OnItemClick(int index)
    {
        if (index < 0 || index >= shown.Count)
        {
            mainController.Engine.Log.Error("Crystals should not be clickable!");
            return;
        }

        utilityPanel.Title = shown[index].TranslatedName;
        PlaySound(Audio.AudioClipName.Select);
    }

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.Gems");
        crystalPanel.SetVisible(true);
        LoadContent();
        // Clicks are accepted once the cells and the shown list are both filled.
        crystalPanel.listener = this;
    }

    protected override void OnHide()
    {
        crystalPanel.listener = null;
        crystalPanel.Inventory.ResetElements();
        crystalPanel.SetVisible(false);
    }

    private void LoadContent()
    {
        var grid = crystalPanel.Inventory;
        grid.ResetElements();
        shown.Clear();
        var data = mainController.DataManager;
        var nonCrystals = data.NonCrystalProvider;
        for (var i = 0; i < nonCrystals.AssetsCount; i++)
        {
            var asset = nonCrystals[i];
            var count = player.NonCrystals[asset];
            // Collectables with a count of zero get no cell, so cell and provider positions
            // differ: counts 0, 3, 5 put the second and third assets in cells 0 and 1.
            if (count > 0)
            {
                grid.AddElement(asset.Sprite, CountText(count), false, true);
                shown.Add(asset);
            }
        }

        var crystals = data.CrystalProvider;
        for (var i = 0; i < crystals.AssetsCount; i++)
        {
            var asset = crystals[i];
            var count = player.Crystals[asset];
            if (count > 0)
            {
                grid.AddElement(asset.Sprite, CountText(count), false, true);
                shown.Add(asset);
            }
        }
    }

    private static string CountText(int count) => "x" + count.ToString(CultureInfo.InvariantCulture);
}
