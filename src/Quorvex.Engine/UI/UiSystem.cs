/*
 * Walks the live canvas trees for pointer, keyboard and drawing, working out rectangles anew on
 * each walk. Dispatch sorts the canvases, handles keys, then takes the pointer through press, hold
 * and release, keeping the pressed button, candidate scroll views and current drag in fields
 * between calls. RaycastNode, DrawNode and CollectNode share their rules for masks, child order
 * and nested canvases, so a change to one of these rules concerns all three. Draw uses the same
 * hit test to decide whether the focused button is covered. FindElement and its helpers stand
 * apart and search the scene by name.
 */
using System.Text;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Draws the enabled canvases and routes the pointer: a press goes to the topmost element under it, a click
/// to the button it began on when released over it, a drag past <see cref="DragThreshold"/> to the scroll
/// view around it. Tab, Shift+Tab and ↑/↓ move a focus between buttons, Enter or Space presses it.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Canvas pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 20f;

    private readonly Engine engine;
    /// <summary>
    /// Bottom to top, refilled by SortCanvases; hit tests and focus collection read it as it
    /// stands.
    /// </summary>
    private readonly List<Canvas> order = new();
    private readonly List<Focusable> focusables = new();

    /// <summary>
    /// Result of the running hit test: RaycastNode overwrites it as it goes and RaycastAny returns
    /// what is left.
    /// </summary>
    private GameObject? hit;
    private Button? pressed;
    /// <summary>
    /// The scroll views around the press point, one for each axis, kept until the pointer's
    /// direction tells which of them is dragged.
    /// </summary>
    private HorizontalScrollView? pressHorizontal;
    private VerticalScrollView? pressVertical;
    private ScrollView? dragging;
    private Vec2 pressStart;
    /// <summary>
    /// Where the last drag step ended; the next step moves the content by the difference.
    /// </summary>
    private Vec2 lastPointer;
    private bool focusDrawn;
    private UiRect focusRect;

    public UiSystem(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>The font of labels that name none.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>The button the keyboard moves between; null when the pointer was used last.</summary>
    public Button? Focused { get; set; }

    public Rgba FocusColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>Whether the pointer is over something that catches presses.</summary>
    public bool IsPointerOverUi => RaycastAny(engine.Input.PointerCanvasPosition) is not null;

    /// <summary>The object a press at this canvas point would go to: an interactable button or a scroll view.</summary>
    public GameObject? Raycast(Vec2 canvasPoint)
    {
        var top = RaycastAny(canvasPoint);
        if (top is null)
            return null;
        // The nearest button decides alone: if it can't be pressed the answer is null, even when a
        // scroll view surrounds it.
        var button = FindUp<Button>(top);
        if (button is not null)
            return button.IsInteractableInHierarchy ? button.GameObject : null;
        var scroll = FindUp<ScrollView>(top);
        return scroll?.GameObject;
    }

    public void Dispatch()
    {
        // Navigate and the hit tests below read the order, so it is refreshed first.
        SortCanvases();
        var input = engine.Input;
        var p = input.PointerCanvasPosition;
        Navigate(input);

        if (input.PointerPressed)
        {
            Focused = null;
            // Drops whatever an earlier press left behind, so that two presses without a release
            // between them don't leave a button looking pressed.
            Cancel();
            var top = RaycastAny(p);
            var button = top is null ? null : FindUp<Button>(top);
            // A locked button isn't remembered, but the scroll views below still are, so a drag
            // that starts on it can scroll.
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
            // A drag swallows the click: a release ends the scrolling and presses nothing.
            if (dragging is not null)
            {
                dragging.StopDragging();
            }
            else if (pressed is not null && pressed.IsActiveAndEnabled && PressTarget(p) == pressed)
            {
                // Cleared before Press, so that code run by the press finds the button already up.
                pressed.IsPressed = false;
                pressed.Press();
            }

            Cancel();
        }

        // The wheel is ignored while the pointer is held, so it can't move content in the middle
        // of a press or drag.
        if (input.Wheel != 0f && !input.PointerHeld)
        {
            var top = RaycastAny(p);
            if (top is not null)
                FindUp<VerticalScrollView>(top)?.Scroll(input.Wheel);
        }
    }

    private void Hold(Vec2 p)
    {
        // A drag needs a scroll view under the press point; without one the press stays a press
        // however far the pointer travels.
        if (dragging is null && (pressHorizontal is not null || pressVertical is not null))
        {
            var d = p - pressStart;
            // Compares squares to spare a root: a move of (12, 16) gives exactly 400 and is still
            // a press, while (15, 15) gives 450 and drags.
            if (d.SqrMagnitude > DragThreshold * DragThreshold)
            {
                var sideways = MathF.Abs(d.X) >= MathF.Abs(d.Y);
                // The larger movement picks the axis, and a tie counts as sideways. If there is no
                // scroll view for that axis the other one is used, so the result is not null here.
                dragging = sideways ? (ScrollView?)pressHorizontal ?? pressVertical : (ScrollView?)pressVertical ?? pressHorizontal;
                if (pressed is not null)
                    pressed.IsPressed = false;
                // Forgetting the button is what keeps the later release from clicking it.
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
                // With the candidates forgotten as well, the held pointer can't start another drag
                // until the next press.
                dragging = null;
                pressHorizontal = null;
                pressVertical = null;
                return;
            }

            // On the first step this covers the whole way from the press point, threshold
            // included, because lastPointer was set back to pressStart.
            dragging.DragBy(p - lastPointer);
            lastPointer = p;
            return;
        }

        if (pressed is not null)
        {
            if (!pressed.IsActiveAndEnabled)
            {
                // A button switched off during the press is forgotten, so enabling it again before
                // the release doesn't bring the click back.
                pressed = null;
                return;
            }

            // Sliding off the button lifts it and sliding back presses it again, matching where a
            // release would count as a click.
            pressed.IsPressed = PressTarget(p) == pressed;
        }
    }

    /// <summary>
    /// Brings the pointer state back to rest; it works with nothing pressed or dragged, so both
    /// press and release can call it.
    /// </summary>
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
        var top = RaycastAny(p);
        return top is null ? null : FindUp<Button>(top);
    }

    /// <summary>
    /// Climbs from the object to the nearest enabled T, itself included. On one object the first
    /// match in component order wins.
    /// </summary>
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

            // Tested after the components, so one on the canvas object itself is still found, but
            // the search doesn't go on into an outer canvas.
            if (go.GetComponent<Canvas>() is not null)
                break;
        }

        return null;
    }

    /// <summary>The topmost object under the point that catches presses, whether it reacts or not.</summary>
    private GameObject? RaycastAny(Vec2 p)
    {
        // Covers canvases added or removed since the last sort. Only the number is compared; a
        // changed SortingOrder is picked up by the next sort in Dispatch or Draw.
        if (order.Count != engine.World.Canvases.Count)
            SortCanvases();
        hit = null;
        // Runs bottom to top without stopping at a hit, so the last one written is the topmost.
        for (var i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (canvas.IsActiveAndEnabled)
                RaycastNode(canvas.GameObject, engine.Canvas.Rect, engine.Canvas.Rect, p, true);
        }

        return hit;
    }

    /// <summary>
    /// Visits an object before its children, as drawing does, so children and later siblings
    /// overwrite hits below them. The rectangle and clip are passed by value and narrow only this
    /// subtree.
    /// </summary>
    private void RaycastNode(GameObject go, UiRect parentRect, UiRect clip, Vec2 p, bool root)
    {
        var comps = go.ComponentList;
        var rect = root ? engine.Canvas.Rect : parentRect;
        var masked = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !root:
                    rect = rt.ComputeRect(parentRect);
                    break;
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    // Leaves before the object or a descendant can be hit, so presses fall through
                    // to what lies below.
                    return;
                case RectMask { Enabled: true }:
                    masked = true;
                    break;
            }
        }

        // The recursion is outside this test: a child that reaches beyond its parent can still be
        // hit there, unless a mask cuts it.
        if (clip.Contains(p) && rect.Contains(p))
        {
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Enabled && (c is Graphic { RaycastTarget: true } or Button or ScrollView))
                {
                    hit = go;
                    break;
                }
            }
        }

        // Done after the object's own test, because a mask clips the children and not the element
        // that carries it.
        if (masked)
            clip = clip.Intersect(rect);
        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (child.ActiveSelf && !child.IsDestroyed && !HasOwnCanvas(child))
                RaycastNode(child, rect, clip, p, false);
        }
    }

    /// <summary>
    /// The walks don't enter a nested canvas from its parent; it is reached through its own entry
    /// in the canvas order, at its own sorting position.
    /// </summary>
    private static bool HasOwnCanvas(GameObject go) => go.GetComponent<Canvas>() is not null;

    public void Draw(DrawList list)
    {
        // Sorts for itself, so canvases changed since the last Dispatch are drawn in their present
        // order.
        SortCanvases();
        focusDrawn = false;
        var focused = Focused;
        for (var i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            DrawNode(list, canvas.GameObject, engine.Canvas.Rect, 1f, true, null, focused, true);
        }

        // Only on the topmost open layer: a button under an open panel or overlay keeps its focus but no ring.
        if (focusDrawn && focused is not null && IsCovered(focused, focusRect))
            focusDrawn = false;
        // Comes after all canvases, when each mask has closed its scissor, so the ring is neither
        // painted over nor clipped.
        if (focusDrawn)
        {
            const float t = 4f;
            var r = focusRect;
            var c = FocusColor;
            // The upper and lower strips include the corners: for a 100 by 40 button at (10, 10)
            // the upper one starts at (6, 6) and is 108 wide and 4 high.
            list.Rectangle(r.X - t, r.Y - t, r.Width + (2 * t), t, c, "Focus");
            list.Rectangle(r.X - t, r.Bottom, r.Width + (2 * t), t, c, "Focus");
            list.Rectangle(r.X - t, r.Y, t, r.Height, c, "Focus");
            list.Rectangle(r.Right, r.Y, t, r.Height, c, "Focus");
        }
    }

    /// <summary>
    /// Alpha and interactable are passed by value, so a group affects its own object and
    /// descendants but not its siblings. A null clip means that no scissor is open.
    /// </summary>
    private void DrawNode(DrawList list, GameObject go, UiRect parentRect, float alpha, bool interactable, UiRect? clip, Button? focused, bool root)
    {
        var comps = go.ComponentList;
        var rect = root ? engine.Canvas.Rect : parentRect;
        var masked = false;
        Button? button = null;
        // A first pass over the components, because an image may stand before the button, group or
        // rect transform that decides how and where it is drawn.
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !root:
                    rect = rt.ComputeRect(parentRect);
                    break;
                case CanvasGroup { Enabled: true } g:
                    // Groups multiply: 0.5 inside 0.5 draws at 0.25.
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    break;
                case RectMask { Enabled: true }:
                    masked = true;
                    break;
                case Button { Enabled: true } b:
                    button ??= b;
                    break;
            }
        }

        // Skips the children too, since no group below can raise a product of zero. A focused
        // button in here gets no ring.
        if (alpha <= 0f)
            return;

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled)
                continue;
            if (c is Image image)
            {
                // An active driver named by the image comes first. Otherwise the object's own
                // button drives it, unless that button has a Target and so shows its looks there.
                var driver = image.Driver is { } d && d.IsActiveAndEnabled ? d : button is not null && button.Target is null ? button : null;
                var tint = image.Color;
                var sprite = image.Sprite;
                if (driver is not null)
                {
                    // The disabled look applies when either the button itself or a group around it
                    // is locked.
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

        if (button is not null && button == focused)
        {
            focusDrawn = true;
            focusRect = rect;
        }

        var kids = go.ChildList;
        if (kids.Count == 0)
            return;
        var inner = clip;
        if (masked)
        {
            // The part shared with the outer mask, worked out here because only one scissor is
            // open at a time and it has to carry both limits.
            inner = clip is { } outer ? outer.Intersect(rect) : rect;
            if (clip is not null)
                list.EndScissor();
            var s = inner.Value;
            list.BeginScissor(s.X, s.Y, s.Width, s.Height);
        }

        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (child.ActiveSelf && !child.IsDestroyed && !HasOwnCanvas(child))
                DrawNode(list, child, rect, alpha, interactable, inner, focused, false);
        }

        if (masked)
        {
            // Scissors never nest in the list: the outer one is re-opened.
            list.EndScissor();
            if (clip is { } outer)
                list.BeginScissor(outer.X, outer.Y, outer.Width, outer.Height);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort into the reused list. The strict comparison keeps equals in their
        // incoming order: orders 0, 5, 0 come out as first 0, second 0, 5.
        var canvases = engine.World.Canvases;
        order.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = order.Count;
            while (j > 0 && order[j - 1].SortingOrder > c.SortingOrder)
                j--;
            order.Insert(j, c);
        }
    }

    private void Navigate(InputState input)
    {
        // Keys pressed together are settled below: Enter or Space goes before any movement, and
        // forward goes before back.
        var forward = input.IsKeyPressed(Key.Down) || (input.IsKeyPressed(Key.Tab) && !input.ShiftHeld);
        var back = input.IsKeyPressed(Key.Up) || (input.IsKeyPressed(Key.Tab) && input.ShiftHeld);
        var activate = input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space);
        if (!forward && !back && !activate)
            return;
        // Collected afresh for each key press, because buttons may have moved, vanished or been
        // covered since the last one.
        CollectFocusables();
        var index = -1;
        for (var i = 0; i < focusables.Count; i++)
        {
            if (focusables[i].Button == Focused)
                index = i;
        }

        if (activate)
        {
            // The focused button is pressed only if it was collected just now, so one that is
            // hidden, locked or covered doesn't react. A found index also means that Focused isn't
            // null.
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
        // Without a current stop, forward starts at the first button and back at the last.
        // Otherwise it wraps: with n = 3, back from 0 gives (0 + 2) % 3 = 2, and forward from 2
        // gives 0.
        index = index < 0 ? (forward ? 0 : n - 1) : (index + (forward ? 1 : n - 1)) % n;
        Focused = focusables[index].Button;
    }

    /// <summary>Buttons a player can reach by keyboard in the topmost canvas that has any, in reading order.</summary>
    private void CollectFocusables()
    {
        focusables.Clear();
        // Goes from the top down and stops at the first canvas that yields a button, so the keys
        // stay out of the canvases below it.
        for (var i = order.Count - 1; i >= 0 && focusables.Count == 0; i--)
        {
            var canvas = order[i];
            if (canvas.IsActiveAndEnabled)
                CollectNode(canvas.GameObject, engine.Canvas.Rect, engine.Canvas.Rect, 1f, true, true);
        }

        // Insertion sort: rows top to bottom, then left to right; no comparer objects.
        for (var i = 1; i < focusables.Count; i++)
        {
            var x = focusables[i];
            var j = i - 1;
            // Equal places are not swapped, so they stay in tree order.
            while (j >= 0 && Before(x, focusables[j]))
            {
                focusables[j + 1] = focusables[j];
                j--;
            }

            focusables[j + 1] = x;
        }
    }

    private static bool Before(Focusable a, Focusable b)
    {
        // Centres are put in bands 16 pixels high, so small offsets don't split a row: 100 and 108
        // both fall in band 6, while 112 begins band 7.
        var rowA = MathF.Floor(a.Rect.Center.Y / 16f);
        var rowB = MathF.Floor(b.Rect.Center.Y / 16f);
        return rowA != rowB ? rowA < rowB : a.Rect.Center.X < b.Rect.Center.X;
    }

    /// <summary>
    /// Gathers the buttons of one subtree in tree order; the caller sorts them. Its limits follow
    /// both hit testing and drawing, so a stop has to be shown and open to presses.
    /// </summary>
    private void CollectNode(GameObject go, UiRect parentRect, UiRect clip, float alpha, bool interactable, bool root)
    {
        var comps = go.ComponentList;
        var rect = root ? engine.Canvas.Rect : parentRect;
        var masked = false;
        Button? button = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !root:
                    rect = rt.ComputeRect(parentRect);
                    break;
                case CanvasGroup { Enabled: true } g:
                    // Matches the hit test: what a group closes to the pointer is closed to the
                    // keys as well.
                    if (!g.BlocksRaycasts)
                        return;
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    break;
                case RectMask { Enabled: true }:
                    masked = true;
                    break;
                case Button { Enabled: true, Interactable: true } b:
                    button ??= b;
                    break;
            }
        }

        // Neither state can be undone further down, so the whole subtree is left out.
        if (alpha <= 0f || !interactable)
            return;
        var visible = clip.Intersect(rect);
        // A button partly cut by a mask still counts, one cut away entirely does not. IsCovered
        // stands last because it walks the canvases again for each button. The full rectangle is
        // stored, so sorting uses the button's true centre.
        if (button is not null && visible.Width > 0f && visible.Height > 0f && !IsInvisibleTapArea(button) && !IsCovered(button, rect))
            focusables.Add(new Focusable(button, rect));
        if (masked)
            clip = visible;
        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (child.ActiveSelf && !child.IsDestroyed && !HasOwnCanvas(child))
                CollectNode(child, rect, clip, alpha, interactable, false);
        }
    }

    /// <summary>Whether something drawn above the button (a panel, an overlay) takes a press at its centre.</summary>
    private bool IsCovered(Button button, UiRect rect)
    {
        var top = RaycastAny(rect.Center);
        // Climbing from the hit lets a child of the button, such as its label, count as the button
        // itself. If nothing is hit, it isn't covered.
        for (var p = top; p is not null; p = p.Parent)
        {
            if (p == button.GameObject)
                return false;
        }

        return top is not null;
    }

    // A see-through button without a picture is a tap area for fingers (a hidden action), not a stop for keys.
    private static bool IsInvisibleTapArea(Button button) =>
        button.Target is { Sprite: null } image && image.Color.A <= 0f;

    /// <summary>
    /// A UI element for scripts: a full scene path, or a bare name that exactly one visible element under a
    /// canvas has. Missing, hidden and ambiguous elements throw, naming what was asked for.
    /// </summary>
    public GameObject FindElement(string pathOrName)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathOrName);
        // A slash alone makes it a path, so an object with a slash in its name can't be found by
        // bare name.
        if (pathOrName.Contains('/'))
        {
            var go = engine.World.Find(pathOrName) ?? throw new InvalidOperationException($"No UI element at \"{pathOrName}\".");
            if (!IsVisible(go))
                throw new InvalidOperationException($"UI element \"{pathOrName}\" is hidden.");
            return go;
        }

        var found = new List<GameObject>();
        // Counted only to tell a hidden element from a missing one in the message.
        var hidden = 0;
        var roots = engine.World.Roots;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i], pathOrName, found, ref hidden);
        // Hidden namesakes don't matter: one visible and two hidden matches return the visible
        // one.
        if (found.Count == 1)
            return found[0];
        if (found.Count > 1)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < found.Count; i++)
                sb.Append(i == 0 ? "" : ", ").Append(found[i].Path);
            throw new InvalidOperationException($"UI element name \"{pathOrName}\" is ambiguous: {found.Count} visible elements ({sb}).");
        }

        throw new InvalidOperationException(hidden > 0
            ? $"UI element \"{pathOrName}\" is hidden."
            : $"No UI element named \"{pathOrName}\".");
    }

    /// <summary>
    /// Goes into inactive objects as well, otherwise hidden elements would be reported as missing.
    /// </summary>
    private static void Collect(GameObject go, string name, List<GameObject> found, ref int hidden)
    {
        if (go.Name == name && IsUi(go))
        {
            if (IsVisible(go))
                found.Add(go);
            else
                hidden++;
        }

        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++)
            Collect(kids[i], name, found, ref hidden);
    }

    /// <summary>
    /// Asks for a canvas on the object or above it without testing Enabled, which is left to
    /// IsVisible.
    /// </summary>
    private static bool IsUi(GameObject go)
    {
        for (var p = go; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
                return true;
        }

        return false;
    }

    /// <summary>Active, under an enabled canvas, and not faded out by a canvas group.</summary>
    public static bool IsVisible(GameObject go)
    {
        if (!go.ActiveInHierarchy)
            return false;
        var underCanvas = false;
        // Climbs to the scene root, because a group at zero on any level hides the element even
        // after an enabled canvas was found.
        for (var p = go; p is not null; p = p.Parent)
        {
            var comps = p.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true } g && g.Alpha <= 0f)
                    return false;
                if (comps[i] is Canvas { Enabled: true })
                    underCanvas = true;
            }
        }

        return underCanvas;
    }

    /// <summary>
    /// Keeps the rectangle found during the walk, so sorting needn't compute it again.
    /// </summary>
    private readonly record struct Focusable(Button Button, UiRect Rect);
}
