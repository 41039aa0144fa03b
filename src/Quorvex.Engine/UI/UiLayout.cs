using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>One element of the layout: where it is and what the canvas groups and masks above it make of it.</summary>
internal record struct UiNode
{
    public GameObject Object;

    /// <summary>The element's rectangle in canvas pixels.</summary>
    public UiRect Rect;

    /// <summary>The canvas cut by every mask above the element: presses and focus reach only this part.</summary>
    public UiRect Clip;

    /// <summary>The canvas groups' alphas, this element's own included, multiplied.</summary>
    public float Alpha;

    /// <summary>No canvas group here or above locks the buttons.</summary>
    public bool Interactable;

    /// <summary>No canvas group here or above lets presses through.</summary>
    public bool BlocksRaycasts;

    /// <summary>A mask on the element clips its children.</summary>
    public bool Masked;

    /// <summary>The index after the element's last descendant: its subtree is [index, End).</summary>
    public int End;

    /// <summary>The parent element's index; -1 for a canvas.</summary>
    public int Parent;
}

/// <summary>
/// The rectangles of every shown UI element, worked out in one walk over the enabled canvases in sorting
/// order (each element's subtree follows it) and kept until the world reports a change. Showing, hiding or
/// reordering elements lays everything out afresh; a rect transform, scale or canvas group that changed lays
/// out only that element's subtree. Pointer dispatch, keyboard focus and drawing read this one layout, so a
/// frame whose UI did not change computes no rectangle, and one whose UI changed during the update computes
/// those rectangles once, for drawing, where the next frame's presses then find them as the player saw them.
/// </summary>
internal sealed class UiLayout
{
    private readonly World world;
    private readonly List<Canvas> order = new();
    private readonly List<int> canvasRoots = new();
    private UiNode[] nodes = new UiNode[64];
    private int count;
    private long version = -1;
    private UiRect builtFor;

    // More moved elements than this in one catch-up are laid out in one walk instead.
    private const int MovedLimit = 8;

    public UiLayout(World world)
    {
        this.world = world;
    }

    /// <summary>How many times the layout was brought up to date, whole or in part (for tests and benchmarks).</summary>
    public int Passes { get; private set; }

    /// <summary>How many element rectangles were worked out in all (for tests and benchmarks).</summary>
    public long NodesLaidOut { get; private set; }

    public int Count => count;

    /// <summary>The node indices of the drawn canvases' roots, bottom to top.</summary>
    public IReadOnlyList<int> CanvasRoots => canvasRoots;

    public ref readonly UiNode this[int index] => ref nodes[index];

    /// <summary>Every canvas spans the whole canvas area, whatever its own rect transform says.</summary>
    private UiRect CanvasArea => world.Engine.Canvas.Rect;

    /// <summary>No change was reported since the last pass (for tests: then it must match a fresh one).</summary>
    public bool IsUpToDate => version == world.LayoutVersion && world.MovedUi.Count == 0 && builtFor == CanvasArea;

    /// <summary>Lays out again what changed since the last pass: everything, or the moved elements' subtrees.</summary>
    public void EnsureCurrent()
    {
        if (IsUpToDate)
            return;
        Passes++;
        var moved = world.MovedUi;
        if (version != world.LayoutVersion || builtFor != CanvasArea || moved.Count > MovedLimit || !Relayout(moved))
            Compute();
        if (moved.Count > 0)
            world.MovedUiTaken();
        version = world.LayoutVersion;
    }

    /// <summary>The topmost element under the point that catches presses, whether it reacts or not.</summary>
    public GameObject? HitTest(Vec2 p)
    {
        EnsureCurrent();
        for (var i = count - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            if (n.BlocksRaycasts && n.Clip.Contains(p) && n.Rect.Contains(p) && CatchesPresses(n.Object))
                return n.Object;
        }

        return null;
    }

    private static bool CatchesPresses(GameObject go)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Enabled && c is Graphic { RaycastTarget: true } or Button or ScrollView)
                return true;
        }

        return false;
    }

    private void Compute()
    {
        SortCanvases();
        var before = count;
        count = 0;
        canvasRoots.Clear();
        var area = CanvasArea;
        for (var i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            canvasRoots.Add(count);
            Add(canvas.GameObject, area, area, 1f, true, true, -1);
        }

        // Let go of objects no longer laid out, destroyed ones included.
        if (count < before)
            Array.Clear(nodes, count, before - count);
        builtFor = area;
    }

    /// <summary>Lays out each moved element's subtree where it is; false when one no longer fits its place.</summary>
    private bool Relayout(List<GameObject> moved)
    {
        for (var m = 0; m < moved.Count; m++)
        {
            var go = moved[m];
            var index = -1;
            for (var i = 0; i < count; i++)
            {
                if (nodes[i].Object == go)
                {
                    index = i;
                    break;
                }
            }

            // Not laid out (hidden): it is laid out when it is shown, which lays everything out.
            if (index < 0)
                continue;
            var end = nodes[index].End;
            var parent = nodes[index].Parent;
            var all = count;
            count = index;
            if (parent < 0)
            {
                Add(go, CanvasArea, CanvasArea, 1f, true, true, -1);
            }
            else
            {
                ref readonly var p = ref nodes[parent];
                Add(go, p.Rect, p.Masked ? p.Clip.Intersect(p.Rect) : p.Clip, p.Alpha, p.Interactable, p.BlocksRaycasts, parent);
            }

            var fits = count == end;
            count = all;
            if (!fits)
                return false;
        }

        return true;
    }

    /// <summary>Lays out the object and its subtree from the next free index; nothing for an object with a canvas of its own.</summary>
    private void Add(GameObject go, in UiRect parentRect, in UiRect clip, float alpha, bool interactable, bool blocks, int parent)
    {
        var root = parent < 0;
        var rect = root ? CanvasArea : parentRect;
        var masked = false;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !root:
                    rect = rt.ComputeRect(parentRect);
                    break;
                case CanvasGroup { Enabled: true } g:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case RectMask { Enabled: true }:
                    masked = true;
                    break;

                // A canvas, enabled or not, starts a tree of its own.
                case Canvas when !root:
                    return;
            }
        }

        var index = count++;
        NodesLaidOut++;
        if (index == nodes.Length)
            Array.Resize(ref nodes, nodes.Length * 2);
        ref var node = ref nodes[index];
        node.Object = go;
        node.Rect = rect;
        node.Clip = clip;
        node.Alpha = alpha;
        node.Interactable = interactable;
        node.BlocksRaycasts = blocks;
        node.Masked = masked;
        node.Parent = parent;
        var kids = go.ChildList;
        if (kids.Count > 0)
        {
            var inner = masked ? clip.Intersect(rect) : clip;
            for (var i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                if (child.ActiveSelf && !child.IsDestroyed)
                    Add(child, rect, inner, alpha, interactable, blocks, index);
            }
        }

        nodes[index].End = count;
    }

    /// <summary>Stable by sorting order: canvases of one order keep the order they were enabled in.</summary>
    private void SortCanvases()
    {
        var canvases = world.Canvases;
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
}
