/*
 * Runs the production page: slots are filled through a picker or from a given recipe, and a lookup
 * decides what they make. The chosen crystals live in this controller, while the panel only
 * displays them. A slot change must be followed by UpdateProduction, which refreshes the cached
 * result that the button, the confirmation and Produce rely on. Produce then spends the crystals,
 * stores the component, settles goals, saves, and moves on to the inspector.
 */
using System.Globalization;
using Quorvex.Audio;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// Three crystals in three slots; when they form a recipe, producing takes 25 of each and adds a new
/// component, then opens the inspector on it. The picker offers only crystals held 25 times or more
/// that no slot holds yet.
/// </summary>
public sealed class ProductionPanelController : UtilityPanelController, IProductionPanelListener
{
    public const int NumberOfCrystalsToProduce = DrillComponentRecipe.NumberOfCrystalsToProduce;

    /// <summary>Opening tag of a picker count the player cannot use; deliberately left open.</summary>
    public const string NotEnoughColorTag = "<color=#FF7A6A>";

    public const string RecipeMissingMessage = "Recipe does not exist!";

    private readonly ProductionPanel productionPanel;
    /// <summary>
    /// The slot that the next picker click fills. LoadPicker sets it before the picker becomes
    /// visible.
    /// </summary>
    private IngredientSlot pickerTarget;
    /// <summary>
    /// Null while the slot is empty. OnHide clears the panel's icons but not these fields, so
    /// ShowSlots can restore them.
    /// </summary>
    private CrystalAsset? left;
    private CrystalAsset? center;
    private CrystalAsset? right;
    /// <summary>
    /// The outcome of the last lookup, null when the slots form no recipe. It is not recomputed on
    /// showing, only by UpdateProduction.
    /// </summary>
    private DrillComponentAsset? possibleResult;

    public ProductionPanelController(MenuState menuState)
        : base(menuState)
    {
        productionPanel = utilityPanel.ProductionPanel;
    }

    public ProductionPanelController(MenuState menuState, DrillComponentRecipe recipe)
        : this(menuState)
    {
        left = recipe.A;
        center = recipe.B;
        right = recipe.C;
        productionPanel.IngredientLeft.ContentIcon = left?.Sprite;
        productionPanel.IngredientCenter.ContentIcon = center?.Sprite;
        productionPanel.IngredientRigth.ContentIcon = right?.Sprite;
        // OnShow merely displays the cached result, so without this lookup a prefilled recipe
        // would appear with its produce button disabled.
        UpdateProduction();
    }

    public enum IngredientSlot
    {
        Left = 0,
        Center = 1,
        Rigth = 2,
    }

    public override string? HelpContentTranslationKey => "help.Production";

    public DrillComponentAsset? PossibleResult => possibleResult;

    /// <summary>The picker's text for a count: red and unusable below the 25 needed.</summary>
    public static string PickerText(int count)
    {
        // A count of 7 gives the colour tag followed by "7/25", while 25 gives a plain "25/25".
        var text = count.ToString(CultureInfo.InvariantCulture) + "/" + NumberOfCrystalsToProduce.ToString(CultureInfo.InvariantCulture);
        return count < NumberOfCrystalsToProduce ? NotEnoughColorTag + text : text;
    }

    public void OnIngredientLeftClick() => OpenPicker(IngredientSlot.Left);

    public void OnIngredientCenterClick() => OpenPicker(IngredientSlot.Center);

    public void OnIngredientRightClick() => OpenPicker(IngredientSlot.Rigth);

    public void OnIngredientPickerClick(int index)
    {
        // The picker index is used directly as the provider index. This holds because LoadPicker
        // adds an element for each crystal in provider order, unusable ones included; leaving some
        // out would shift the mapping.
        var crystal = mainController.DataManager.CrystalProvider[index];
        switch (pickerTarget)
        {
            case IngredientSlot.Left:
                left = crystal;
                productionPanel.IngredientLeft.ContentIcon = crystal.Sprite;
                break;
            case IngredientSlot.Center:
                center = crystal;
                productionPanel.IngredientCenter.ContentIcon = crystal.Sprite;
                break;
            case IngredientSlot.Rigth:
                right = crystal;
                productionPanel.IngredientRigth.ContentIcon = crystal.Sprite;
                break;
        }

        UnloadPicker();
        UpdateProduction();
        PlaySound(AudioClipName.Select);
    }

    public void OnIngredientPickerClose()
    {
        UnloadPicker();
        PlaySound(AudioClipName.Button);
    }

    public void OnRecipesClick()
    {
        menuState.ChangeUtilityPanel(new RecipesPanelController(menuState));
        PlaySound(AudioClipName.Panel);
    }

    public void OnProduceClick()
    {
        if (possibleResult is null)
        {
            mainController.Engine.Log.Error(RecipeMissingMessage);
            return;
        }

        var request = ConfirmationPanelController.CreateDecision(mainController);
        // Counts the component about to be made: one free place is enough, while an inventory
        // already at the maximum gets the message without a confirm action.
        if (player.CurrentInventorySize + 1 > Player.MaxInventorySize)
        {
            request.SetContent(Translator.Translate("stm.TooManyProduce"));
            request.HideConfirmAction();
        }
        else
        {
            request.SetContent(Translator.Translate("stm.Produce"));
            // Nothing is spent at this point. Produce is only handed over as the confirm action,
            // so the crystals stay untouched until it is invoked.
            request.AddConfirmAction(Produce);
        }

        PlaySound(AudioClipName.Popup);
    }

    /// <summary>Esc closes the picker first.</summary>
    public override void OnBackPressed()
    {
        if (productionPanel.IngredientPickerVisible)
            OnIngredientPickerClose();
        else
            base.OnBackPressed();
    }

    protected override void OnShow()
    {
        productionPanel.SetVisible(true);
        utilityPanel.Title = Translator.Translate("sui.Production");
        productionPanel.listener = this;

        // The slots show what this controller holds, also when it was made before another one emptied them.
        ShowSlots();
    }

    /// <summary>
    /// Empties the shared view but keeps the controller's own slots and result, so showing this
    /// instance again brings them back.
    /// </summary>
    protected override void OnHide()
    {
        productionPanel.listener = null;
        productionPanel.ProduceButtonInteractable = false;
        productionPanel.IngredientLeft.ContentIcon = null;
        productionPanel.IngredientCenter.ContentIcon = null;
        productionPanel.IngredientRigth.ContentIcon = null;
        productionPanel.Result.ContentIcon = null;
        productionPanel.Result.ContentText = "";
        UnloadPicker();
        productionPanel.SetVisible(false);
    }

    private void OpenPicker(IngredientSlot slot)
    {
        LoadPicker(slot);
        PlaySound(AudioClipName.Button);
    }

    private void LoadPicker(IngredientSlot slot)
    {
        pickerTarget = slot;
        var picker = productionPanel.IngredientPicker;
        picker.ResetElements();
        var crystals = mainController.DataManager.CrystalProvider;
        for (var i = 0; i < crystals.AssetsCount; i++)
        {
            var crystal = crystals[i];
            var count = player.Crystals[crystal];
            var enough = count >= NumberOfCrystalsToProduce;
            // A crystal already placed is refused even for the slot that holds it. With 30 held
            // and the crystal in the left slot, its text is an uncoloured "30/25" but the element
            // is not usable.
            var usable = enough && !IsInSlots(crystal);
            picker.AddElement(crystal.Sprite, PickerText(count), !usable, usable);
        }

        productionPanel.IngredientPickerVisible = true;
    }

    private void UnloadPicker()
    {
        productionPanel.IngredientPicker.ResetElements();
        productionPanel.IngredientPickerVisible = false;
    }

    private void UpdateProduction()
    {
        // The lookup runs after each pick, also while slots are still null; a null answer simply
        // means there is nothing to produce yet.
        possibleResult = mainController.DataManager.DrillComponentAssetProvider.FindByRecipe(new DrillComponentRecipe(left, center, right));
        ShowResult();
    }

    private void ShowSlots()
    {
        productionPanel.IngredientLeft.ContentIcon = left?.Sprite;
        productionPanel.IngredientCenter.ContentIcon = center?.Sprite;
        productionPanel.IngredientRigth.ContentIcon = right?.Sprite;
        ShowResult();
    }

    /// <summary>
    /// Sets the icon, the name and the button together from possibleResult, so the button is
    /// enabled only while a result is displayed.
    /// </summary>
    private void ShowResult()
    {
        var result = productionPanel.Result;
        if (possibleResult is not null)
        {
            result.ContentIcon = possibleResult.Icon;
            result.ContentText = possibleResult.TranslatedName;
            productionPanel.ProduceButtonInteractable = true;
        }
        else
        {
            result.ContentIcon = null;
            result.ContentText = "";
            productionPanel.ProduceButtonInteractable = false;
        }
    }

    /// <summary>
    /// Compares object identity. An empty slot is null and therefore matches no crystal.
    /// </summary>
    private bool IsInSlots(CrystalAsset crystal) =>
        ReferenceEquals(crystal, left) || ReferenceEquals(crystal, center) || ReferenceEquals(crystal, right);

    /// <summary>
    /// Requires a non-null possibleResult and three filled slots, as the null-forgiving operators
    /// assume. OnProduceClick offers this action only after checking the result.
    /// </summary>
    private void Produce()
    {
        var result = possibleResult!;
        player.Crystals.Sub(left!, NumberOfCrystalsToProduce);
        player.Crystals.Sub(center!, NumberOfCrystalsToProduce);
        player.Crystals.Sub(right!, NumberOfCrystalsToProduce);
        var engine = mainController.Engine;
        // The effectivenesses are drawn from the engine's random source, so the same recipe can
        // yield different components.
        var component = result.CreateComponent(result.DrawComponentEffectivnesses(engine.Random, engine.Log));
        // The returned index is kept because the inspector opened at the end needs it to find the
        // new component.
        var index = player.AddInventoryItem(component);
        player.AddRecipe(result);
        // Must come before SavePlayer: goal rewards are added to the player here and would
        // otherwise miss this save.
        var earned = RecordProduced(component);
        SavePlayer();
        mainController.DataManager.Progress.Save();
        if (earned)
            PlaySound(AudioClipName.Goal);
        // The inspector gets a new production controller with empty slots instead of this one,
        // whose crystals have just been spent: 30 held before leaves 5, too few for another round.
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, index, new ProductionPanelController(menuState)));
    }

    // Production counts for the statistics and the goals; a goal it earns pays its reward into the profile.
    private bool RecordProduced(DrillComponent component)
    {
        var data = mainController.DataManager;
        // Cuts off the first five characters, so a key "tier.x" is recorded as "x". The prefix is
        // assumed, not checked; a key shorter than that would throw.
        data.Goals.RecordProduced(component.EvaluateTierKey()["tier.".Length..]);
        var earned = new List<Game.Goals.GoalDefinition>();
        // CheckEarned reports through the list passed in, which is why it is created empty just
        // before and read right after.
        data.Goals.CheckEarned(null, DateTime.UtcNow, earned);
        foreach (var goal in earned)
        {
            // The two rewards are independent: a goal may pay both, one or neither, and an amount
            // of zero or less adds nothing.
            if (goal.RewardDust > 0)
                player.NonCrystals.Add(data.NonCrystalProvider.CrystalDust, goal.RewardDust);
            if (goal.RewardAlloy > 0)
                player.NonCrystals.Add(data.NonCrystalProvider.ReviveAlloy, goal.RewardAlloy);
        }

        // True for a goal without any reward too, so the caller plays the goal sound for it as
        // well.
        return earned.Count > 0;
    }
}
