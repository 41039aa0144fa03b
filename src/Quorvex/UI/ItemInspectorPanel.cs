/*
 * Shows a single item and relays its button presses to the listener. Whoever fills the panel
 * writes through the set-only properties, which reach the buttons, labels and icons by way of two
 * null-tolerant helpers. Presses travel the other way, from the handlers wired in Awake to the
 * listener, and are dropped while none is assigned.
 */
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One component in detail: its tile, its effect lines and the reroll, destroy and equip buttons.</summary>
public sealed class ItemInspectorPanel : View
{
    public IItemInspectorPanelListener? listener;

    public AutoScrollViewElement Item { get; private set; } = null!;
    public Button? RerollButton { get; private set; }
    public Button? DestroyButton { get; private set; }
    public Button? EquipButton { get; private set; }
    public Label? RerollDastAmountIndicator { get; private set; }
    public Label? DestroyDastAmountIndicator { get; private set; }
    public Label? EquipButtonContentLabel { get; private set; }
    /// <summary>
    /// Empty by default, in which case setting ResourceIcon does nothing.
    /// </summary>
    public IReadOnlyList<Image> ResourceIcons { get; private set; } = [];
    public TextLineScrollView Attributes { get; private set; } = null!;

    public bool RerollButtonInteractable
    {
        set => SetInteractable(RerollButton, value);
    }

    public bool DestroyButtonInteractable
    {
        set => SetInteractable(DestroyButton, value);
    }

    public bool EquipButtonInteractable
    {
        set => SetInteractable(EquipButton, value);
    }

    /// <summary>
    /// The minus sign is added here, so pass the bare amount: "5" is shown as "-5".
    /// </summary>
    public string RerollDastAmount
    {
        set => SetText(RerollDastAmountIndicator, "-" + value);
    }

    /// <summary>
    /// Adds a plus sign, since destroying gives the resource back: "5" is shown as "+5".
    /// </summary>
    public string DestroyDastAmount
    {
        set => SetText(DestroyDastAmountIndicator, "+" + value);
    }

    public string EquipButtonContent
    {
        set => SetText(EquipButtonContentLabel, value);
    }

    public Sprite? ResourceIcon
    {
        set
        {
            foreach (var image in ResourceIcons)
                image.Sprite = value;
        }
    }

    /// <summary>
    /// The handlers read the listener at press time, so it may be assigned or swapped after this
    /// wiring.
    /// </summary>
    protected override void Awake()
    {
        RerollButton?.AddListener(OnRerollClick);
        DestroyButton?.AddListener(OnDestroyClick);
        EquipButton?.AddListener(OnEquipClick);
    }

    public void OnRerollClick() => listener?.OnRerollClick();

    public void OnDestroyClick() => listener?.OnDestroyClick();

    public void OnEquipClick() => listener?.OnEquipClick();

    /// <summary>
    /// A layout may omit a button; the value is then discarded and not kept for later.
    /// </summary>
    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
            button.Interactable = value;
    }

    private static void SetText(Label? label, string value)
    {
        if (label is not null)
            label.Text = value;
    }
}
