/*
 * Turns the flat layout into draw calls, working out no rectangle of its own. Draw brings the
 * layout up to date, sends each canvas root through DrawNode, and adds the focus ring once the
 * walk is over. DrawNode recurses over index ranges and leaves the focused button's place in
 * focusDrawn and focusRect, which Draw reads afterwards. Those two fields only mean something
 * within one Draw call.
 */
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.UI;

/// <summary>
/// Draws the layout: canvases in sorting order, every element before its children, images in their
/// button's look, masks as scissors, and the keyboard focus's ring unless something covers the button.
/// </summary>
internal sealed class UiDrawer
{
    private readonly UiLayout layout;
    private readonly KeyboardFocus focus;
    private bool focusDrawn;
    private UiRect focusRect;

    public UiDrawer(UiLayout layout, KeyboardFocus focus)
    {
        this.layout = layout;
        this.focus = focus;
    }

    public Rgba FocusColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    public void Draw(DrawList list)
    {
        // The indices read below are valid only for the current layout, so this has to come before
        // CanvasRoots is used.
        layout.EnsureCurrent();
        focusDrawn = false;
        var focused = focus.Focused;
        var roots = layout.CanvasRoots;
        for (var i = 0; i < roots.Count; i++)
            DrawNode(list, roots[i], null, focused);

        // Only on the topmost open layer: a button under an open panel or overlay keeps its focus but no ring.
        if (focusDrawn && focused is not null && focus.IsCovered(focused, focusRect))
            focusDrawn = false;
        if (focusDrawn)
        {
            const float t = 4f;
            var r = focusRect;
            var c = FocusColor;
            // The top and bottom strips take in the corners, so the side strips need only the
            // button's height: a 100 by 40 button gets 108 wide strips above and below and 40 high
            // ones beside it.
            list.Rectangle(r.X - t, r.Y - t, r.Width + (2 * t), t, c, "Focus");
            list.Rectangle(r.X - t, r.Bottom, r.Width + (2 * t), t, c, "Focus");
            list.Rectangle(r.X - t, r.Y, t, r.Height, c, "Focus");
            list.Rectangle(r.Right, r.Y, t, r.Height, c, "Focus");
        }
    }

    private static Button? FirstButton(List<Scene.Component> comps)
    {
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { Enabled: true } b)
                return b;
        }

        return null;
    }

    private void DrawNode(DrawList list, int index, UiRect? clip, Button? focused)
    {
        ref readonly var node = ref layout[index];
        var alpha = node.Alpha;
        // Alpha already holds the product of the groups above, so zero here means the whole
        // subtree is unseen, and a focused button inside it records no ring.
        if (alpha <= 0f)
            return;
        var rect = node.Rect;
        var interactable = node.Interactable;
        var masked = node.Masked;
        var end = node.End;
        var go = node.Object;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled)
                continue;
            if (c is Image image)
            {
                // An image shows its own button's looks unless that button drives another image.
                var driver = image.Driver is { } d && d.IsActiveAndEnabled ? d
                    : FirstButton(comps) is { Target: null } own ? own : null;
                var tint = image.Color;
                var sprite = image.Sprite;
                if (driver is not null)
                {
                    var disabled = !driver.Interactable || !interactable;
                    sprite = driver.LookSprite(sprite, disabled);
                    tint *= driver.LookTint(disabled);
                }

                image.DrawInto(list, rect, sprite, tint.WithAlpha(tint.A * alpha));
            }
            else if (c is Label label)
            {
                label.DrawInto(list, rect, alpha);
            }
        }

        // With several buttons on one object, just the first enabled one can show the ring.
        if (focused is not null && focused.GameObject == go && FirstButton(comps) == focused)
        {
            focusDrawn = true;
            focusRect = rect;
        }

        if (go.ChildList.Count == 0)
            return;
        var inner = clip;
        if (masked)
        {
            inner = clip is { } outer ? outer.Intersect(rect) : rect;
            if (clip is not null)
                list.EndScissor();
            var s = inner.Value;
            list.BeginScissor(s.X, s.Y, s.Width, s.Height);
        }

        // Jumping to End skips a child's own descendants, which the recursion draws. With End 5 at
        // index 0 and End 4 at index 1, the children visited are 1 and 4.
        for (var child = index + 1; child < end; child = layout[child].End)
            DrawNode(list, child, inner, focused);

        if (masked)
        {
            // Scissors never nest in the list: the outer one is re-opened.
            list.EndScissor();
            if (clip is { } outer)
                list.BeginScissor(outer.X, outer.Y, outer.Width, outer.Height);
        }
    }
}
