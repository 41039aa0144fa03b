namespace Quorvex.UI;

/// <summary>A paged grid of items; the crystals, inventory, encyclopaedia and known recipes all fill it.</summary>
public sealed class InventoryPanel : View
{
    public IInventoryPanelListener? listener;

    public AutoScrollView Inventory { get; private set; } = null!;

    /// <summary>The encyclopaedia's tiles: room for a name on two lines, and a warning badge.</summary>
    public AutoScrollViewElement? EncyclopaediaTemplate { get; private set; }

    protected override void Awake()
    {
        Inventory.OnElementClick.AddListener(OnItemClick);
    }

    public void OnItemClick(int index) => listener?.OnItemClick(index);
}
