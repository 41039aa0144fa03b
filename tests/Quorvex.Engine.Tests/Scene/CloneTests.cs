/*
 * Checks that instantiating a template yields an independent copy whose inner references point
 * into the copy. Each test builds a small scene in a SceneRig, fills a component's fields,
 * instantiates the template and compares both sides. Holder covers plain fields, lists and arrays,
 * Collector the other collection types, and the last test a UI button's listeners.
 */
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Tests.Scene;

public sealed class CloneTests
{
    /// <summary>
    /// Its fields give one case each of a component, an object, a list, an array, a reference meant
    /// to leave the template and a plain value.
    /// </summary>
    private sealed class Holder : Component
    {
        public Holder? Partner;
        public GameObject? Target;
        public List<Component> Parts = new();
        public Holder[] Others = [];
        public GameObject? Outside;
        public int Value;
    }

    [Fact]
    public void A_clone_points_at_its_own_copies_and_keeps_references_that_leave_the_template()
    {
        using var rig = new SceneRig();
        var outside = rig.World.Create("Outside");
        var template = rig.World.Create("Template");
        var child = rig.World.Create("Child", template);
        var root = template.AddComponent<Holder>();
        var inner = child.AddComponent<Holder>();
        root.Partner = inner;
        root.Target = child;
        root.Parts.Add(inner);
        root.Others = [inner, root];
        root.Outside = outside;
        root.Value = 7;
        // Together with root.Partner this closes a loop, so the copying must cope with objects
        // that refer to each other.
        inner.Partner = root;
        var parent = rig.World.Create("Parent");

        var copy = rig.World.Instantiate(template, parent, "Copy");

        var copyRoot = copy.RequireComponent<Holder>();
        var copyChild = copy.Find("Child")!;
        var copyInner = copyChild.RequireComponent<Holder>();
        Assert.Same(parent, copy.Parent);
        Assert.Equal("Parent/Copy/Child", copyChild.Path);
        Assert.Same(copyInner, copyRoot.Partner);
        Assert.Same(copyChild, copyRoot.Target);
        Assert.Same(copyRoot, copyInner.Partner);
        Assert.Equal([copyInner], copyRoot.Parts);
        Assert.Equal([copyInner, copyRoot], copyRoot.Others);
        // Outside is not below the template, so it has no copy to point at and the reference stays
        // as it was.
        Assert.Same(outside, copyRoot.Outside);
        Assert.Equal(7, copyRoot.Value);

        // The template is untouched.
        Assert.Same(inner, root.Partner);
        // Remapping must happen in the copy's own list; done in a shared one, it would have
        // swapped the template's entry too.
        Assert.Equal([inner], root.Parts);
        Assert.NotSame(root.Parts, copyRoot.Parts);
    }

    /// <summary>
    /// The set, the sorted set and the name dictionary carry comparers other than the default, so a
    /// copy that dropped one would behave differently.
    /// </summary>
    private sealed class Collector : Component
    {
        public readonly HashSet<Component> Set = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Swapping a and b sorts from high to low, so 1, 3, 2 is read back as 3, 2, 1.
        /// </summary>
        public readonly SortedSet<int> Sorted = new(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        public readonly Queue<Component> Queue = new();
        public readonly Stack<int> Stack = new();
        public readonly LinkedList<Component> Chain = new();
        public readonly Dictionary<string, Component> ByName = new(StringComparer.OrdinalIgnoreCase);
        public readonly SortedDictionary<int, GameObject> ByOrder = new();
    }

    [Fact]
    public void Every_collection_kind_is_copied_in_order_with_its_comparer_and_remapped_items()
    {
        using var rig = new SceneRig();
        var outside = rig.World.Create("Outside").AddComponent<Holder>();
        var template = rig.World.Create("Template");
        var child = rig.World.Create("Child", template);
        var inner = child.AddComponent<Holder>();
        var c = template.AddComponent<Collector>();
        c.Set.Add(inner);
        c.Set.Add(outside);
        c.Sorted.UnionWith([1, 3, 2]);
        c.Queue.Enqueue(inner);
        c.Queue.Enqueue(outside);
        c.Stack.Push(1);
        c.Stack.Push(2);
        // A stack is read from the top, here 3, 2, 1. Pushing items in that order would turn the
        // copy upside down, which the comparison below would catch.
        c.Stack.Push(3);
        c.Chain.AddLast(outside);
        c.Chain.AddLast(inner);
        c.ByName["inner"] = inner;
        c.ByOrder[5] = child;

        var copy = rig.World.Instantiate(template);
        var cc = copy.RequireComponent<Collector>();
        var copyInner = copy.Find("Child")!.RequireComponent<Holder>();

        Assert.NotSame(c.Set, cc.Set);
        Assert.NotSame(c.Sorted, cc.Sorted);
        Assert.NotSame(c.Queue, cc.Queue);
        Assert.NotSame(c.Stack, cc.Stack);
        Assert.NotSame(c.Chain, cc.Chain);
        Assert.NotSame(c.ByName, cc.ByName);
        Assert.NotSame(c.ByOrder, cc.ByOrder);

        // Compared as sets, because a HashSet promises no order.
        Assert.True(cc.Set.SetEquals([copyInner, outside]));
        Assert.Same(c.Set.Comparer, cc.Set.Comparer);
        Assert.Equal([3, 2, 1], cc.Sorted);
        Assert.Equal([copyInner, outside], cc.Queue);
        Assert.Equal([3, 2, 1], cc.Stack);
        Assert.Equal([outside, copyInner], cc.Chain);
        // The upper-case key is found only if the case-blind comparer came along with the entries.
        Assert.Same(copyInner, cc.ByName["INNER"]);
        Assert.Same(copy.Find("Child"), cc.ByOrder[5]);

        // A change to a copy stays in the copy.
        cc.Set.Clear();
        cc.Queue.Dequeue();
        cc.Stack.Pop();
        cc.ByName.Clear();
        // Counts and first items are read from the template after the copy was changed, so shared
        // storage inside a new wrapper would show too.
        Assert.Equal(2, c.Set.Count);
        Assert.Equal(2, c.Queue.Count);
        Assert.Equal(3, c.Stack.Count);
        Assert.Same(inner, c.ByName["inner"]);
        Assert.Same(inner, c.Queue.Peek());
    }

    [Fact]
    public void A_cloned_button_starts_with_the_template_s_handlers_in_a_list_of_its_own()
    {
        using var rig = new SceneRig();
        var template = rig.World.Create("Template");
        var button = template.AddComponent<Quorvex.Engine.UI.Button>();
        var calls = new List<string>();
        button.AddListener(() => calls.Add("template's"));

        var copy = rig.World.Instantiate(template).RequireComponent<Quorvex.Engine.UI.Button>();
        // With a shared list this would also strip the template's handler, and its press would
        // then leave no call in the list.
        copy.RemoveAllListeners();
        copy.AddListener(() => calls.Add("copy's"));
        Assert.True(button.Press());
        Assert.True(copy.Press());

        Assert.Equal(["template's", "copy's"], calls);
        // The copy's own listener must not have been added to the template, which still has the
        // one it began with.
        Assert.Equal(1, button.ListenerCount);
    }
}
