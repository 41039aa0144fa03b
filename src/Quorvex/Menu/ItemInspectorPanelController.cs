using System.Globalization;
using Quorvex.Audio;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// One inventory position in detail, with equip, reroll and destroy. Every change saves the profile and
/// replaces this controller; the close button returns to a fresh copy of the panel that opened it.
/// </summary>
public sealed class ItemInspectorPanelController : UtilityPanelController, IItemInspectorPanelListener
{
    public const string EffectNameSeparator = ":   ";

    // The equipped component's lines stand indented under their heading.
    public const string CompareIndent = "   ";

    public const string EquippedNowKey = "sui.EquippedNow";
    public const string RerollShortKey = "stm.RerollShort";
    public const string YouHaveKey = "sui.YouHave";

    private readonly int itemIndex;
    private readonly ItemInspectorPanel itemInspectorPanel;
    private readonly UtilityPanelController? panelToOpenOnCloseClick;
    private readonly NonCrystalAsset dustAsset;
    private DrillComponentAsset? heldFrames;

    public ItemInspectorPanelController(MenuState menuState, int itemIndex, UtilityPanelController? panelToOpenOnCloseClick)
        : base(menuState)
    {
        this.itemIndex = itemIndex;
        itemInspectorPanel = utilityPanel.ItemInspectorPanel;
        this.panelToOpenOnCloseClick = panelToOpenOnCloseClick;
        dustAsset = mainController.DataManager.NonCrystalProvider.CrystalDust;
    }

    public override string? HelpContentTranslationKey => "help.ItemInspector";

    public int ItemIndex => itemIndex;

    public override void OnCloseClick()
    {
        if (panelToOpenOnCloseClick is null)
        {
            base.OnCloseClick();
            return;
        }

        menuState.ChangeUtilityPanel(panelToOpenOnCloseClick);
        PlaySound(AudioClipName.Button);
    }

    public void OnEquipClick()
    {
        player.SetInventoryItemCurrent(itemIndex);
        SavePlayer();
        // Reloads the drill behind the menu, which would otherwise keep showing the component
        // equipped before.
        menuState.ShowDrillComponents();
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, itemIndex, panelToOpenOnCloseClick));
        PlaySound(AudioClipName.Equip);
    }

    public void OnRerollClick()
    {
        var request = ConfirmationPanelController.CreateDecision(mainController);
        request.SetContent(Translator.Translate("stm.Reroll"));
        // Nothing is paid or changed until the confirm button runs this; cancelling only closes
        // the question.
        request.AddConfirmAction(Reroll);
        PlaySound(AudioClipName.Popup);
    }

    /// <summary>A press on the greyed reroll: a notice that says what is missing, with only a close button.</summary>
    public void OnRerollShortClick()
    {
        var cost = player.GetInventoryItem(itemIndex).Asset.RerollCost;
        var held = player.NonCrystals[dustAsset];
        var request = ConfirmationPanelController.CreateDecision(mainController);
        request.SetContent(Translator.Translate(RerollShortKey, cost.ToString(CultureInfo.InvariantCulture), held.ToString(CultureInfo.InvariantCulture)));
        request.HideConfirmAction();
        PlaySound(AudioClipName.Popup);
    }

    public void OnDestroyClick()
    {
        var request = ConfirmationPanelController.CreateDecision(mainController);
        request.SetContent(Translator.Translate("stm.Destroy"));
        request.AddConfirmAction(Destroy);
        PlaySound(AudioClipName.Popup);
    }

    /// <summary>The change the effect makes to its parameter, in the parameter's unit, and the effectiveness.</summary>
    public static string FormatEffectLineValue(float effectValue, int effectEffectivness) =>
        FormatEffectLineValue(null, effectValue, effectEffectivness);

    /// <summary>The change in the parameter's own unit, then how good the roll is.</summary>
    public static string FormatEffectLineValue(Game.DrillParameterAsset? parameter, float effectValue, int effectEffectivness)
    {
        var culture = CultureInfo.CurrentCulture;
        // Without a parameter the number gets two decimals, and a plus sign when above zero: 0.5
        // at 60 gives "+0.50 (60%)" where the culture uses a decimal point.
        var value = parameter?.FormatValue(effectValue, asChange: true) ?? ((effectValue > 0f ? "+" : "") + effectValue.ToString("F2", culture));
        return value + " (" + effectEffectivness.ToString(CultureInfo.InvariantCulture) + "%)";
    }

    /// <summary>
    /// Where an effect's value sits on the list's colour scale; null for a beneficial effect that is absent
    /// (shown without colour). A better roll moves away from the middle towards the good or the bad end.
    /// </summary>
    public static float? EffectColorLerp(bool parameterIsPositive, bool increasiveFraction, int effectiveness)
    {
        // An effect is good when it raises a positive parameter or lowers one that is not.
        var good = parameterIsPositive == increasiveFraction;
        // Effectiveness is a percentage; values above 100 count as 100, which keeps the result
        // between 0 and 1.
        var share = Math.Clamp(effectiveness / 100f, 0f, 1f);
        if (good)
            return effectiveness <= 0 ? null : 0.5f + (0.5f * share);
        // At 60 a good effect gives 0.8 and a bad one 0.2; a bad effect that is absent gives 1,
        // the good end.
        return effectiveness <= 0 ? 1f : 0.5f - (0.5f * share);
    }

    protected override void OnShow()
    {
        utilityPanel.Title = player.GetInventoryItem(itemIndex).Asset.TranslatedName;
        itemInspectorPanel.SetVisible(true);

        // Its equip button puts it on the drill at once: its frames load while the player reads.
        heldFrames = player.GetInventoryItem(itemIndex).Asset;
        mainController.GameManager.Drill.Hold(heldFrames, true);
        LoadItem();
        itemInspectorPanel.listener = this;
    }

    protected override void OnHide()
    {
        itemInspectorPanel.listener = null;
        if (heldFrames is not null)
            mainController.GameManager.Drill.Hold(heldFrames, false);
        heldFrames = null;
        itemInspectorPanel.Attributes.ResetElements();
        itemInspectorPanel.SetVisible(false);
    }

    private void LoadItem()
    {
        var item = player.GetInventoryItem(itemIndex);
        var view = itemInspectorPanel;
        view.Item.ContentIcon = item.Asset.Icon;
        view.Item.ContentText = item.EvaluateTier();
        var equipped = player.IsInventoryItemEquipped(itemIndex);
        view.EquipButtonInteractable = !equipped;
        view.EquipButtonContent = Translator.Translate(equipped ? "sui.Equipped" : "sui.Equip");
        var held = player.NonCrystals[dustAsset];
        var enough = held >= item.Asset.RerollCost;
        view.RerollButtonInteractable = enough;
        view.RerollShortVisible = !enough;
        view.RerollDastAmount = item.Asset.RerollCost.ToString(CultureInfo.InvariantCulture);
        view.RerollDustHeld = Translator.Translate(YouHaveKey, held.ToString(CultureInfo.InvariantCulture));
        view.DestroyButtonInteractable = player.CountInventoryItemsOfType(item.Asset.ComponentType) > 1 && !equipped;
        view.DestroyDastAmount = item.Asset.DestructionLoot.ToString(CultureInfo.InvariantCulture);
        view.ResourceIcon = dustAsset.Icon;
        LoadEffectLines(item);
    }

    private void LoadEffectLines(DrillComponent item)
    {
        var lines = itemInspectorPanel.Attributes;
        lines.ResetElements();
        var values = item.DuplicateEffectEffectivnesses();
        for (var i = 0; i < item.Asset.EffectFactoriesCount; i++)
        {
            var factory = item.Asset.GetFactory(i);
            AppendEffectLine(lines, factory, values[i]);
        }

        // Another component of a kind is read against the one in its slot: beneath its own lines, the equipped
        // one's value on each of the same parameters, then on those only the equipped one changes.
        if (player.IsInventoryItemEquipped(itemIndex))
            return;
        var equipped = EquippedOfType(item.Asset.ComponentType);
        var equippedValues = equipped.DuplicateEffectEffectivnesses();
        lines.StartCreatingLine();
        lines.AppendLine(Translator.Translate(EquippedNowKey));
        lines.FinishCreatingLine();
        for (var i = 0; i < item.Asset.EffectFactoriesCount; i++)
        {
            var factory = item.Asset.GetFactory(i);
            var j = FindFactory(equipped, factory.CreateEffect(0).Target);
            if (j < 0)
                AppendEffectLine(lines, factory, 0, CompareIndent);
            else
                AppendEffectLine(lines, equipped.Asset.GetFactory(j), equippedValues[j], CompareIndent);
        }

        for (var j = 0; j < equipped.Asset.EffectFactoriesCount; j++)
        {
            var factory = equipped.Asset.GetFactory(j);
            if (FindFactory(item, factory.CreateEffect(0).Target) < 0)
                AppendEffectLine(lines, factory, equippedValues[j], CompareIndent);
        }
    }

    // One effect: the parameter's name, then the change at effectiveness e coloured by how good it is for
    // the player ("0%" when absent).
    private static void AppendEffectLine(TextLineScrollView lines, DrillComponentEffectFactory factory, int e, string indent = "")
    {
        var effect = factory.CreateEffect(e);
        lines.StartCreatingLine();
        lines.AppendLine(indent + effect.Target.TranslatedName + EffectNameSeparator);
        var lerp = EffectColorLerp(effect.Target.IsPositive, factory.IncreasiveFraction, e);
        var text = e <= 0 ? "0%" : FormatEffectLineValue(effect.Target, effect.Fraction * effect.Target.DefaultValue, e);
        if (lerp is { } value)
            lines.AppendLine(text, value);
        else
            lines.AppendLine(text);
        lines.FinishCreatingLine();
    }

    private DrillComponent EquippedOfType(DrillComponentType type) => type switch
    {
        DrillComponentType.Auger => player.CurrentAuger,
        DrillComponentType.Engine => player.CurrentEngine,
        _ => player.CurrentPiston,
    };

    private static int FindFactory(DrillComponent component, Game.DrillParameterAsset target)
    {
        for (var j = 0; j < component.Asset.EffectFactoriesCount; j++)
        {
            if (ReferenceEquals(component.Asset.GetFactory(j).CreateEffect(0).Target, target))
                return j;
        }

        return -1;
    }

    private void Reroll()
    {
        var item = player.GetInventoryItem(itemIndex);
        var engine = mainController.Engine;

        // Paid first: a payment that fails leaves the values as they were.
        player.NonCrystals.Sub(dustAsset, item.Asset.RerollCost);
        item.RerollEffectEffectivnesses(engine.Random, engine.Log);
        SavePlayer();
        // The item kept its position, so the same index shows the new values.
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, itemIndex, panelToOpenOnCloseClick));
    }

    private void Destroy()
    {
        // Read before the removal, since afterwards this index no longer stands for the item, and
        // the loot is still to be paid from its asset.
        var asset = player.GetInventoryItem(itemIndex).Asset;
        player.RemoveInventoryItem(itemIndex);
        player.NonCrystals.Add(dustAsset, asset.DestructionLoot);
        SavePlayer();
        // The inspected item is gone, so the inventory list opens, whichever panel the inspector
        // came from.
        menuState.ChangeUtilityPanel(new InventoryPanelController(menuState));
    }
}
