using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// The engine's UI: one layout of every shown element (<see cref="UiLayout"/>), read by the pointer's
/// dispatch (<see cref="PointerDispatch"/>), the keyboard focus (<see cref="KeyboardFocus"/>) and the
/// drawing (<see cref="UiDrawer"/>); scripts find elements through <see cref="FindElement"/>.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Canvas pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 20f;

    private readonly Engine engine;
    private readonly KeyboardFocus focus;
    private readonly PointerDispatch pointer;
    private readonly UiDrawer drawer;

    public UiSystem(Engine engine)
    {
        this.engine = engine;
        Layout = new UiLayout(engine.World);
        focus = new KeyboardFocus(Layout);
        pointer = new PointerDispatch(Layout);
        drawer = new UiDrawer(Layout, focus);
    }

    internal UiLayout Layout { get; }

    /// <summary>The font of labels that name none.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>The button the keyboard moves between; null when the pointer was used last.</summary>
    public Button? Focused
    {
        get => focus.Focused;
        set => focus.Focused = value;
    }

    public Rgba FocusColor
    {
        get => drawer.FocusColor;
        set => drawer.FocusColor = value;
    }

    /// <summary>Whether the pointer is over something that catches presses.</summary>
    public bool IsPointerOverUi => Layout.HitTest(engine.Input.PointerCanvasPosition) is not null;

    /// <summary>The object a press at this canvas point would go to: an interactable button or a scroll view.</summary>
    public GameObject? Raycast(Vec2 canvasPoint) => pointer.Raycast(canvasPoint);

    /// <summary>Keys move or press the focus, then the pointer presses, drags and scrolls.</summary>
    public void Dispatch()
    {
        var input = engine.Input;
        focus.Navigate(input);
        if (input.PointerPressed)
            focus.Focused = null;
        pointer.Dispatch(input);
    }

    public void Draw(DrawList list) => drawer.Draw(list, engine.Input.Mapping.Scale);

    /// <summary>
    /// A UI element for scripts: a full scene path, or a bare name that exactly one visible element under a
    /// canvas has. Missing, hidden and ambiguous elements throw, naming what was asked for.
    /// </summary>
    public GameObject FindElement(string pathOrName) => UiLookup.FindElement(engine.World, pathOrName);

    /// <summary>Active, under an enabled canvas, and not faded out by a canvas group.</summary>
    public static bool IsVisible(GameObject go) => UiLookup.IsVisible(go);
}
