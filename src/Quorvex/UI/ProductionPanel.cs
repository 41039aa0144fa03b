/*
 * Connects the crafting screen's slots, buttons and ingredient picker to a listener, which
 * receives the presses and does the work. No handler here changes what is displayed: choosing an
 * ingredient or pressing close only notifies, and the picker stays open until code sets
 * IngredientPickerVisible to false.
 */
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>Three ingredient slots, the result, the produce button and the crystal picker.</summary>
public sealed class ProductionPanel : View
{
    public IProductionPanelListener? listener;

    public AutoScrollViewElement IngredientLeft { get; private set; } = null!;
    public AutoScrollViewElement IngredientCenter { get; private set; } = null!;
    /// <summary>
    /// The spelling of this name differs from that of its handler, OnIngredientRightClick.
    /// </summary>
    public AutoScrollViewElement IngredientRigth { get; private set; } = null!;
    public AutoScrollViewElement Result { get; private set; } = null!;
    public Button? ProduceButton { get; private set; }
    public Button? RecipesButton { get; private set; }
    public AutoScrollView IngredientPicker { get; private set; } = null!;

    /// <summary>The overlay that holds the picker and its close button; the picker itself when unset.</summary>
    public GameObject? IngredientPickerPanel { get; private set; }
    public Button? IngredientPickerCloseButton { get; private set; }

    /// <summary>
    /// Has no effect when the layout has no produce button.
    /// </summary>
    public bool ProduceButtonInteractable
    {
        set
        {
            if (ProduceButton is not null)
                ProduceButton.Interactable = value;
        }
    }

    /// <summary>
    /// Reading and writing must pick the same object. With an overlay set, only the overlay is
    /// switched and the picker's own active flag is left alone, so a picker that is itself inactive
    /// stays hidden.
    /// </summary>
    public bool IngredientPickerVisible
    {
        get => (IngredientPickerPanel ?? IngredientPicker.GameObject).ActiveSelf;
        set => (IngredientPickerPanel ?? IngredientPicker.GameObject).SetActive(value);
    }

    /// <summary>
    /// Slots take a single handler by assignment, while buttons and the picker add listeners. The
    /// slots and the picker must be set before this runs; the buttons may be missing.
    /// </summary>
    protected override void Awake()
    {
        IngredientLeft.OnClick = OnIngredientLeftClick;
        IngredientCenter.OnClick = OnIngredientCenterClick;
        IngredientRigth.OnClick = OnIngredientRightClick;
        ProduceButton?.AddListener(OnProduceClick);
        RecipesButton?.AddListener(OnRecipesClick);
        IngredientPickerCloseButton?.AddListener(OnIngredientPickerClose);
        IngredientPicker.OnElementClick.AddListener(OnIngredientPickerClick);
    }

    public void OnIngredientLeftClick() => listener?.OnIngredientLeftClick();

    public void OnIngredientCenterClick() => listener?.OnIngredientCenterClick();

    public void OnIngredientRightClick() => listener?.OnIngredientRightClick();

    public void OnProduceClick() => listener?.OnProduceClick();

    public void OnRecipesClick() => listener?.OnRecipesClick();

    public void OnIngredientPickerClick(int index) => listener?.OnIngredientPickerClick(index);

    public void OnIngredientPickerClose() => listener?.OnIngredientPickerClose();
}
