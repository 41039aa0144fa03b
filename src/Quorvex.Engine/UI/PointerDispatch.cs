using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Routes the pointer over the layout: a press goes to the topmost element under it, a click to the button
/// it began on when released over it, a drag past <see cref="UiSystem.DragThreshold"/> to the scroll view
/// around it, the wheel to the vertical scroll view under the pointer.
/// </summary>
internal sealed class PointerDispatch
{
    private readonly UiLayout layout;
    private Button? pressed;
    private HorizontalScrollView? pressHorizontal;
    private VerticalScrollView? pressVertical;
    private ScrollView? dragging;
    private Vec2 pressStart;
    private Vec2 lastPointer;

    public PointerDispatch(UiLayout layout)
    {
        this.layout = layout;
    }

    /// <summary>The object a press at this canvas point would go to: an interactable button or a scroll view.</summary>
    public GameObject? Raycast(Vec2 canvasPoint)
    {
        var top = layout.HitTest(canvasPoint);
        if (top is null)
            return null;
        var button = FindUp<Button>(top);
        if (button is not null)
            return button.IsInteractableInHierarchy ? button.GameObject : null;
        var scroll = FindUp<ScrollView>(top);
        return scroll?.GameObject;
    }

    public void Dispatch(InputState input)
    {
        var p = input.PointerCanvasPosition;
        if (input.PointerPressed)
        {
            Cancel();
            var top = layout.HitTest(p);
            var button = top is null ? null : FindUp<Button>(top);
            pressed = button is not null && button.IsInteractableInHierarchy ? button : null;
            pressHorizontal = top is null ? null : FindUp<HorizontalScrollView>(top);
            pressVertical = top is null ? null : FindUp<VerticalScrollView>(top);
            pressStart = p;
            lastPointer = p;
        }

        if (input.PointerHeld)
            Hold(p);

        if (input.PointerReleased)
        {
            if (dragging is not null)
            {
                dragging.StopDragging();
            }
            else if (pressed is not null && pressed.IsActiveAndEnabled && PressTarget(p) == pressed)
            {
                pressed.IsPressed = false;
                pressed.Press();
            }

            Cancel();
        }

        if (input.Wheel != 0f && !input.PointerHeld)
        {
            var top = layout.HitTest(p);
            if (top is not null)
                FindUp<VerticalScrollView>(top)?.Scroll(input.Wheel);
        }
    }

    private void Hold(Vec2 p)
    {
        if (dragging is null && (pressHorizontal is not null || pressVertical is not null))
        {
            var d = p - pressStart;
            if (d.SqrMagnitude > UiSystem.DragThreshold * UiSystem.DragThreshold)
            {
                var sideways = MathF.Abs(d.X) >= MathF.Abs(d.Y);
                dragging = sideways ? (ScrollView?)pressHorizontal ?? pressVertical : (ScrollView?)pressVertical ?? pressHorizontal;
                if (pressed is not null)
                    pressed.IsPressed = false;
                pressed = null;
                dragging!.StartDragging();

                // The content follows the finger from where it went down.
                lastPointer = pressStart;
            }
        }

        if (dragging is not null)
        {
            if (!dragging.IsActiveAndEnabled)
            {
                dragging = null;
                pressHorizontal = null;
                pressVertical = null;
                return;
            }

            dragging.DragBy(p - lastPointer);
            lastPointer = p;
            return;
        }

        if (pressed is not null)
        {
            if (!pressed.IsActiveAndEnabled)
            {
                pressed = null;
                return;
            }

            pressed.IsPressed = PressTarget(p) == pressed;
        }
    }

    private void Cancel()
    {
        if (pressed is not null)
            pressed.IsPressed = false;
        pressed = null;
        dragging?.StopDragging();
        dragging = null;
        pressHorizontal = null;
        pressVertical = null;
    }

    private Button? PressTarget(Vec2 p)
    {
        var top = layout.HitTest(p);
        return top is null ? null : FindUp<Button>(top);
    }

    /// <summary>The nearest enabled component of the kind on the object or above it, up to its canvas.</summary>
    private static T? FindUp<T>(GameObject from) where T : Component
    {
        for (var go = from; go is not null; go = go.Parent)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T { Enabled: true } t)
                    return t;
            }

            if (go.GetComponent<Canvas>() is not null)
                break;
        }

        return null;
    }
}
