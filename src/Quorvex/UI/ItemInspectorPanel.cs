/*
 * Shows one item's details and passes its button clicks to a listener. The caller pushes state in
 * through write-only properties, which go through two helpers that skip controls the scene lacks.
 * Awake wires whichever buttons exist, and the handlers look up the listener at click time, so a
 * click without one does nothing.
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

    /// <summary>Lies over the greyed reroll so that a press or the keyboard's focus there can say why it is greyed.</summary>
    public Button? RerollShortButton { get; private set; }

    /// <summary>The dust held, under the reroll's cost.</summary>
    public Label? RerollDustHeldLabel { get; private set; }
    public IReadOnlyList<Image> ResourceIcons { get; private set; } = [];
    public TextLineScrollView Attributes { get; private set; } = null!;

    /// <summary>
    /// Does not touch the button lying over this one; the caller keeps RerollShortVisible in step,
    /// or the overlay could cover a usable reroll.
    /// </summary>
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
    /// Takes the bare amount, since the sign is added here: "40" becomes "-40", a cost.
    /// </summary>
    public string RerollDastAmount
    {
        set => SetText(RerollDastAmountIndicator, "-" + value);
    }

    public bool RerollShortVisible
    {
        set => RerollShortButton?.GameObject.SetActive(value);
    }

    public string RerollDustHeld
    {
        set => SetText(RerollDustHeldLabel, value);
    }

    /// <summary>
    /// The opposite sign to the reroll, because destroying pays out: "15" becomes "+15".
    /// </summary>
    public string DestroyDastAmount
    {
        set => SetText(DestroyDastAmountIndicator, "+" + value);
    }

    public string EquipButtonContent
    {
        set => SetText(EquipButtonContentLabel, value);
    }

    /// <summary>
    /// Puts the same sprite on every listed image, so the icons by the amounts cannot differ; with
    /// an empty list nothing happens.
    /// </summary>
    public Sprite? ResourceIcon
    {
        set
        {
            foreach (var image in ResourceIcons)
                image.Sprite = value;
        }
    }

    protected override void Awake()
    {
        RerollButton?.AddListener(OnRerollClick);
        DestroyButton?.AddListener(OnDestroyClick);
        EquipButton?.AddListener(OnEquipClick);
        // The overlay has its own handler, so pressing it reaches the listener as a short reroll
        // and not as a reroll request.
        RerollShortButton?.AddListener(OnRerollShortClick);
    }

    public void OnRerollClick() => listener?.OnRerollClick();

    public void OnDestroyClick() => listener?.OnDestroyClick();

    public void OnEquipClick() => listener?.OnEquipClick();

    public void OnRerollShortClick() => listener?.OnRerollShortClick();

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
