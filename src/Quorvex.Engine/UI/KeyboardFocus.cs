using Quorvex.Engine.Input;

namespace Quorvex.Engine.UI;

/// <summary>
/// The keyboard's focus: Tab, Shift+Tab and ↑/↓ move it between the buttons a player can reach in the
/// topmost canvas that has any, in reading order; Enter or Space presses the focused one.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly UiLayout layout;
    private readonly List<Focusable> focusables = new();

    public KeyboardFocus(UiLayout layout)
    {
        this.layout = layout;
    }

    /// <summary>The button the keyboard moves between; null when the pointer was used last.</summary>
    public Button? Focused { get; set; }

    public void Navigate(InputState input)
    {
        var forward = input.IsKeyPressed(Key.Down) || (input.IsKeyPressed(Key.Tab) && !input.ShiftHeld);
        var back = input.IsKeyPressed(Key.Up) || (input.IsKeyPressed(Key.Tab) && input.ShiftHeld);
        var activate = input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space);
        if (!forward && !back && !activate)
            return;
        CollectFocusables();
        var index = -1;
        for (var i = 0; i < focusables.Count; i++)
        {
            if (focusables[i].Button == Focused)
                index = i;
        }

        if (activate)
        {
            if (index >= 0)
                Focused!.Press();
            return;
        }

        if (focusables.Count == 0)
        {
            Focused = null;
            return;
        }

        var n = focusables.Count;
        index = index >= 0 ? (index + (forward ? 1 : n - 1)) % n : FirstStop(forward);
        Focused = focusables[index].Button;
    }

    /// <summary>Whether something drawn above the button (a panel, an overlay) takes a press at its centre.</summary>
    public bool IsCovered(Button button, UiRect rect)
    {
        var top = layout.HitTest(rect.Center);
        for (var p = top; p is not null; p = p.Parent)
        {
            if (p == button.GameObject)
                return false;
        }

        return top is not null;
    }

    /// <summary>Buttons a player can reach by keyboard in the topmost canvas that has any, in reading order.</summary>
    private void CollectFocusables()
    {
        focusables.Clear();
        layout.EnsureCurrent();
        var roots = layout.CanvasRoots;
        for (var r = roots.Count - 1; r >= 0 && focusables.Count == 0; r--)
        {
            var end = layout[roots[r]].End;
            var i = roots[r];
            while (i < end)
            {
                var n = layout[i];

                // What these flags rule out, they rule out for the whole subtree.
                if (!n.BlocksRaycasts || n.Alpha <= 0f || !n.Interactable)
                {
                    i = n.End;
                    continue;
                }

                var button = FocusableButton(n.Object.ComponentList);
                var visible = n.Clip.Intersect(n.Rect);
                if (button is not null && visible.Width > 0f && visible.Height > 0f && !IsInvisibleTapArea(button) && !IsCovered(button, n.Rect))
                    focusables.Add(new Focusable(button, n.Rect));
                i++;
            }
        }

        // Insertion sort: rows top to bottom, then left to right; no comparer objects.
        for (var i = 1; i < focusables.Count; i++)
        {
            var x = focusables[i];
            var j = i - 1;
            while (j >= 0 && Before(x, focusables[j]))
            {
                focusables[j + 1] = focusables[j];
                j--;
            }

            focusables[j + 1] = x;
        }
    }

    // From nothing, either way: the layer's marked main action, else the first or the last in reading order.
    private int FirstStop(bool forward)
    {
        for (var i = 0; i < focusables.Count; i++)
        {
            if (focusables[i].Button.FocusFirst)
                return i;
        }

        return forward ? 0 : focusables.Count - 1;
    }

    private static Button? FocusableButton(List<Scene.Component> comps)
    {
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { Enabled: true, Interactable: true } b)
                return b;
        }

        return null;
    }

    private static bool Before(Focusable a, Focusable b)
    {
        var rowA = MathF.Floor(a.Rect.Center.Y / 16f);
        var rowB = MathF.Floor(b.Rect.Center.Y / 16f);
        return rowA != rowB ? rowA < rowB : a.Rect.Center.X < b.Rect.Center.X;
    }

    // A see-through button without a picture is a tap area for fingers (a hidden action), not a stop for keys.
    private static bool IsInvisibleTapArea(Button button) =>
        button.Target is { Sprite: null } image && image.Color.A <= 0f;

    private readonly record struct Focusable(Button Button, UiRect Rect);
}
