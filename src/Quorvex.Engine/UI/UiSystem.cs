using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.UI;

/// <summary>Dispatches presses to the topmost interactable element and draws the canvases.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;

    public UiSystem(Engine engine)
    {
        this.engine = engine;
    }

    public void Dispatch()
    {
        _ = engine;
    }

    public void Draw(DrawList list)
    {
        _ = list;
    }
}
