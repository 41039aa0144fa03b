using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>The root of a UI tree, drawn over the world in the engine's canvas (<see cref="Engine.Canvas"/>).</summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => World.Canvases.Add(this);

    protected internal override void OnDisable() => World.Canvases.Remove(this);
}
