namespace Quorvex.UI;

/// <summary>A paged grid of items; the crystals, inventory, encyclopaedia and known recipes all fill it.</summary>
public sealed class InventoryPanel : View
{
    public IInventoryPanelListener? listener;

    public AutoScrollView Inventory { get; private set; } = null!;

    /// <summary>The encyclopaedia's tiles: room for a name on two lines, and a warning badge.</summary>
    public AutoScrollViewElement? EncyclopaediaTemplate { get; private set; }

    /// <summary>A line over the empty grid that says why it is empty.</summary>
    public Engine.UI.Label? EmptyNoteLabel { get; private set; }

    /// <summary>Shown exactly when not empty.</summary>
    public string EmptyNote
    {
        set
        {
            if (EmptyNoteLabel is null)
                return;
            EmptyNoteLabel.Text = value;
            EmptyNoteLabel.GameObject.SetActive(value.Length > 0);
        }
    }

    protected override void Awake()
    {
        Inventory.OnElementClick.AddListener(OnItemClick);
    }

    public void OnItemClick(int index) => listener?.OnItemClick(index);
}
