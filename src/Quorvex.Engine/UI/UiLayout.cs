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
}

/// <summary>
/// The rectangles of every shown UI element, worked out in one walk over the enabled canvases in sorting
/// order (each element's subtree follows it) and kept until the world reports a change that can move, show
/// or hide an element. Pointer dispatch, keyboard focus and drawing read this one layout, so a frame whose
/// UI did not change computes no rectangle, and one whose UI changed during the update computes each once,
/// for drawing, which the next frame's presses then find where the player saw them.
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

    public UiLayout(World world)
    {
        this.world = world;
    }

    /// <summary>How many times the layout was worked out (for tests and benchmarks).</summary>
    public int Passes { get; private set; }

    public int Count => count;

    /// <summary>The node indices of the drawn canvases' roots, bottom to top.</summary>
    public IReadOnlyList<int> CanvasRoots => canvasRoots;

    public ref readonly UiNode this[int index] => ref nodes[index];

    /// <summary>Every canvas spans the whole canvas area, whatever its own rect transform says.</summary>
    private static UiRect CanvasArea => RectTransform.FullCanvas;

    /// <summary>No change was reported since the last pass (for tests: then it must match a fresh one).</summary>
    public bool IsUpToDate => version == world.LayoutVersion && builtFor == CanvasArea;

    /// <summary>Works the layout out again if anything changed since the last pass.</summary>
    public void EnsureCurrent()
    {
        if (!IsUpToDate)
            Compute();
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
        Passes++;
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
            Add(canvas.GameObject, area, area, 1f, true, true, true);
        }

        // Let go of objects no longer laid out, destroyed ones included.
        if (count < before)
            Array.Clear(nodes, count, before - count);
        version = world.LayoutVersion;
        builtFor = area;
    }

    private void Add(GameObject go, UiRect parentRect, UiRect clip, float alpha, bool interactable, bool blocks, bool root)
    {
        var comps = go.ComponentList;
        var rect = root ? CanvasArea : parentRect;
        var masked = false;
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
            }
        }

        var index = count++;
        if (index == nodes.Length)
            Array.Resize(ref nodes, nodes.Length * 2);
        nodes[index] = new UiNode
        {
            Object = go,
            Rect = rect,
            Clip = clip,
            Alpha = alpha,
            Interactable = interactable,
            BlocksRaycasts = blocks,
            Masked = masked,
        };

        var inner = masked ? clip.Intersect(rect) : clip;
        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Canvas>() is null)
                Add(child, rect, inner, alpha, interactable, blocks, false);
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
