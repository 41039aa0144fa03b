using System.Globalization;
using Quorvex.Audio;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The component kinds produced before, each with its three crystals and the count held of each. A kind
/// whose crystals the player holds more than 25 of each opens production with the slots filled; closing
/// returns to an empty production panel.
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

    public const string EmptyKey = "sui.NoKnownRecipes";

    public IReadOnlyList<DrillComponentAsset> LoadedComponents => loadedComponents;

    /// <summary>A known recipe's count of one crystal: red while it falls short of the 26 the tile needs.</summary>
    public static string CountText(int held)
    {
        var text = held.ToString(CultureInfo.InvariantCulture);
        return DrillComponentRecipe.IsEnoughForKnownRecipe(held) ? text : ProductionPanelController.NotEnoughColorTag + text;
    }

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
        recipesPanel.EmptyNote = "";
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
            var recipe = kind.Recipe;
            grid.AddElement(kind.Icon, " ", false, recipe.HasPlayerEnoughResourcesToProduce(player));
            grid.Elements[loadedComponents.Count].ShowIngredients([Ingredient(recipe.A), Ingredient(recipe.B), Ingredient(recipe.C)]);
            loadedComponents.Add(kind);
        }

        // An empty list tells how a recipe gets here.
        recipesPanel.EmptyNote = loadedComponents.Count == 0 ? Translator.Translate(EmptyKey) : "";
    }

    private (Engine.Rendering.Sprite? Icon, string Count) Ingredient(Game.Interactables.CrystalAsset? crystal) =>
        crystal is null ? (null, "") : (crystal.Sprite, CountText(player.Crystals[crystal]));
}
