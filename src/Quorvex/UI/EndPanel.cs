/*
 * Presents a finished run and passes its button clicks to a listener. Awake wires the buttons, and
 * each handler reads the listener at click time, so it may be set or replaced later. The dynamic
 * buttons are switched on one at a time and only switched off together, so a caller changing the
 * choice calls HideAllDynamicButtons before the Show method it wants. Result and resource texts
 * are written separately and leave the buttons as they are.
 */
using System.Globalization;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// The end of a run: the loot, one of the three dynamic buttons (resource revive, ad revive, play again)
/// and the menu button, which is always there. Its canvas group locks every button at once.
/// </summary>
public sealed class EndPanel : View
{
    public IEndPanelListener? listener;

    public LootPanel LootPanel { get; private set; } = null!;

    public CanvasGroup CanvasGroup { get; private set; } = null!;

    public Button PlayAgainButton { get; private set; } = null!;
    public Button AdReviveButton { get; private set; } = null!;
    public Button ResourceReviveButton { get; private set; } = null!;
    public Button? MenuButton { get; private set; }

    public Image ReviveResourceIcon { get; private set; } = null!;
    public Label ReviveResourceAmount { get; private set; } = null!;

    /// <summary>How much of the revive resource the player has, under the cost.</summary>
    public Label? ReviveResourceHeld { get; private set; }

    public const string HeldKey = "sui.YouHave";

    /// <summary>The depth this run reached.</summary>
    public Label? ResultDepth { get; private set; }

    /// <summary>The record, or that this run set a new one.</summary>
    public Label? ResultRecord { get; private set; }

    public const string NewRecordKey = "game.NewRecord";
    public const string RecordKey = "menu.Record";
    public const string DepthKey = "game.Depth";

    public bool IsVisible => GameObject.ActiveSelf;

    public bool Interactable
    {
        get => CanvasGroup.Interactable;
        // Locks or unlocks through the group and leaves which buttons are active unchanged.
        set => CanvasGroup.Interactable = value;
    }

    public bool IsPlayAgainButtonShown => PlayAgainButton.GameObject.ActiveSelf;
    public bool IsAdReviveButtonShown => AdReviveButton.GameObject.ActiveSelf;
    public bool IsResourceReviveButtonShown => ResourceReviveButton.GameObject.ActiveSelf;

    protected override void Awake()
    {
        PlayAgainButton.AddListener(OnPlayAgainClick);
        AdReviveButton.AddListener(OnAdsReviveClick);
        ResourceReviveButton.AddListener(OnResourceReviveClick);
        // The menu button may be missing from the scene; the three dynamic ones must be set, or
        // Awake throws.
        MenuButton?.AddListener(OnMenuClick);
    }

    /// <summary>Shows how deep the run went against the record held before it.</summary>
    public void ShowResult(float depth, float previousRecord)
    {
        // The space belongs to the unit because FormatDistance joins label, number and unit with
        // nothing between them.
        var unit = " " + Localization.Translator.Translate(DistanceIndicator.UnitKey);
        var kUnit = " " + Localization.Translator.Translate(DistanceIndicator.KUnitKey);
        if (ResultDepth is not null)
            ResultDepth.Text = DistanceIndicator.FormatDistance(depth, Localization.Translator.Translate(DepthKey) + ": ", unit, kUnit);
        if (ResultRecord is not null)
        {
            // Only a strictly deeper run is new. With a record of 1200, a depth of 1500 shows 1500
            // under NewRecordKey, while a depth of 1200 shows 1200 under RecordKey. The previous
            // record must therefore be the value from before this run was saved, or a new record
            // would compare as equal.
            var isNew = depth > previousRecord;
            var record = isNew ? depth : previousRecord;
            ResultRecord.Text = DistanceIndicator.FormatDistance(record, Localization.Translator.Translate(isNew ? NewRecordKey : RecordKey) + ": ", unit, kUnit);
        }
    }

    public void ShowPlayAgainButton() => PlayAgainButton.GameObject.SetActive(true);

    public void ShowAdReviveButton() => AdReviveButton.GameObject.SetActive(true);

    /// <summary>
    /// Fills in icon and cost before the button appears, so it never shows the last offer's values.
    /// An amount of 3 reads "-3"; the sign is always added, so pass the cost as a positive number.
    /// </summary>
    public void ShowResourceReviveButton(int resourceAmount, Sprite? resourceIcon)
    {
        ReviveResourceIcon.Sprite = resourceIcon;
        ReviveResourceAmount.Text = "-" + resourceAmount.ToString(CultureInfo.InvariantCulture);
        ResourceReviveButton.GameObject.SetActive(true);
    }

    /// <summary>
    /// Writes the text only, with the count handed to the translation as its argument. It neither
    /// shows the revive button nor checks the count against the cost.
    /// </summary>
    public void ShowReviveResourceHeld(int held)
    {
        if (ReviveResourceHeld is not null)
            ReviveResourceHeld.Text = Localization.Translator.Translate(HeldKey, held.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Leaves the menu button alone, so the player still has a way out when no other button is
    /// shown.
    /// </summary>
    public void HideAllDynamicButtons()
    {
        PlayAgainButton.GameObject.SetActive(false);
        ResourceReviveButton.GameObject.SetActive(false);
        AdReviveButton.GameObject.SetActive(false);
    }

    public void OnResourceReviveClick() => listener?.OnResourceReviveClick();

    public void OnAdsReviveClick() => listener?.OnAdsReviveClick();

    public void OnPlayAgainClick() => listener?.OnPlayAgainClick();

    public void OnMenuClick() => listener?.OnMenuClick();
}
