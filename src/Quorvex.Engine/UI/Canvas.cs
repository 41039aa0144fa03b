using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>The root of a UI tree, drawn over the world in the engine's canvas (<see cref="Engine.Canvas"/>).</summary>
public sealed class Canvas : Component
{
    protected internal override bool SwitchChangesLayout => true;

    private int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (value == sortingOrder)
                return;
            sortingOrder = value;
            GameObject?.World.LayoutChanged();
        }
    }

    protected internal override void OnEnable() => World.Canvases.Add(this);

    protected internal override void OnDisable() => World.Canvases.Remove(this);
}
