/*
 * Fills the shared inventory panel with the component kinds whose recipes the player knows and
 * leads from there to production. OnShow rebuilds the grid and loadedComponents together, so a
 * clicked index finds its kind. A click hands the kind's recipe to a new production controller,
 * while closing creates one without a recipe.
 */
using Quorvex.Audio;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The component kinds produced before. A kind whose crystals the player holds more than 25 of each
/// opens production with the slots filled; closing returns to an empty production panel.
/// </summary>
public sealed class RecipesPanelController : UtilityPanelController, IInventoryPanelListener
{
    private readonly InventoryPanel recipesPanel;
    /// <summary>
    /// Runs parallel to the grid. If only kinds 0 and 3 are known, they become elements 0 and 1,
    /// and a click on 1 must yield kind 3.
    /// </summary>
    private readonly List<DrillComponentAsset> loadedComponents = [];

    public RecipesPanelController(MenuState menuState)
        : base(menuState)
    {
        recipesPanel = utilityPanel.InventoryPanel;
    }

    public override string? HelpContentTranslationKey => "help.KnownRecipes";

    public IReadOnlyList<DrillComponentAsset> LoadedComponents => loadedComponents;

    public void OnItemClick(int index)
    {
        var kind = loadedComponents[index];
        menuState.ChangeUtilityPanel(new ProductionPanelController(menuState, kind.Recipe));
        PlaySound(AudioClipName.Panel);
    }

    /// <summary>
    /// Replaces the base behaviour, which would change to no panel at all.
    /// </summary>
    public override void OnCloseClick()
    {
        menuState.ChangeUtilityPanel(new ProductionPanelController(menuState));
        PlaySound(AudioClipName.Button);
    }

    protected override void OnShow()
    {
        recipesPanel.listener = this;
        utilityPanel.Title = Translator.Translate("sui.KnownRecipes");
        LoadContent();
        recipesPanel.SetVisible(true);
    }

    protected override void OnHide()
    {
        recipesPanel.Inventory.ResetElements();
        recipesPanel.SetVisible(false);
        recipesPanel.listener = null;
    }

    private void LoadContent()
    {
        var grid = recipesPanel.Inventory;
        grid.ResetElements();
        loadedComponents.Clear();
        var kinds = mainController.DataManager.DrillComponentAssetProvider;
        for (var i = 0; i < kinds.AssetsCount; i++)
        {
            var kind = kinds[i];
            if (!player.IsRecipeKnown(kind))
                continue;
            // A kind the player cannot afford is still listed; only the last argument differs.
            grid.AddElement(kind.Icon, " ", false, kind.Recipe.HasPlayerEnoughResourcesToProduce(player));
            loadedComponents.Add(kind);
        }
    }
}
