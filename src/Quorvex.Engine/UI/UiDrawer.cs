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

    /// <summary>Opaque, so that it stands out from the dark faces and frames the buttons sit on.</summary>
    public Rgba FocusColor { get; set; } = Rgba.White;

    /// <summary>The ring's width in canvas units; never under <see cref="LeastFocusPixels"/> window pixels.</summary>
    public float FocusWidth { get; set; } = 8f;

    public const float LeastFocusPixels = 3f;

    /// <param name="scale">Window pixels per canvas unit.</param>
    public void Draw(DrawList list, float scale)
    {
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
            var t = scale > 0f ? MathF.Max(FocusWidth, LeastFocusPixels / scale) : FocusWidth;
            var r = focusRect;
            var c = FocusColor;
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
