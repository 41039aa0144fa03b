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
        menuState.ShowDrillComponents();
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, itemIndex, panelToOpenOnCloseClick));
        PlaySound(AudioClipName.Equip);
    }

    public void OnRerollClick()
    {
        var request = ConfirmationPanelController.CreateDecision(mainController);
        request.SetContent(Translator.Translate("stm.Reroll"));
        request.AddConfirmAction(Reroll);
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
        var value = parameter?.FormatValue(effectValue, asChange: true) ?? ((effectValue > 0f ? "+" : "") + effectValue.ToString("F2", culture));
        return value + " (" + effectEffectivness.ToString(CultureInfo.InvariantCulture) + "%)";
    }

    /// <summary>
    /// Where an effect's value sits on the list's colour scale; null for a beneficial effect that is absent
    /// (shown without colour). A better roll moves away from the middle towards the good or the bad end.
    /// </summary>
    public static float? EffectColorLerp(bool parameterIsPositive, bool increasiveFraction, int effectiveness)
    {
        var good = parameterIsPositive == increasiveFraction;
        var share = Math.Clamp(effectiveness / 100f, 0f, 1f);
        if (good)
            return effectiveness <= 0 ? null : 0.5f + (0.5f * share);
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
        view.RerollButtonInteractable = player.NonCrystals[dustAsset] >= item.Asset.RerollCost;
        view.RerollDastAmount = item.Asset.RerollCost.ToString(CultureInfo.InvariantCulture);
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
            var e = values[i];
            var effect = factory.CreateEffect(e);
            lines.StartCreatingLine();
            lines.AppendLine(effect.Target.TranslatedName + EffectNameSeparator);
            var lerp = EffectColorLerp(effect.Target.IsPositive, factory.IncreasiveFraction, e);
            if (e <= 0)
            {
                if (lerp is { } absent)
                    lines.AppendLine("0%", absent);
                else
                    lines.AppendLine("0%");
            }
            else
            {
                lines.AppendLine(FormatEffectLineValue(effect.Target, effect.Fraction * effect.Target.DefaultValue, e), lerp!.Value);
            }

            lines.FinishCreatingLine();
        }
    }

    private void Reroll()
    {
        var item = player.GetInventoryItem(itemIndex);
        var engine = mainController.Engine;

        // Paid first: a payment that fails leaves the values as they were.
        player.NonCrystals.Sub(dustAsset, item.Asset.RerollCost);
        item.RerollEffectEffectivnesses(engine.Random, engine.Log);
        SavePlayer();
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, itemIndex, panelToOpenOnCloseClick));
    }

    private void Destroy()
    {
        var asset = player.GetInventoryItem(itemIndex).Asset;
        player.RemoveInventoryItem(itemIndex);
        player.NonCrystals.Add(dustAsset, asset.DestructionLoot);
        SavePlayer();
        menuState.ChangeUtilityPanel(new InventoryPanelController(menuState));
    }
}
