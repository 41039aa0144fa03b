using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Tests.Scene;

public sealed class CloneTests
{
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
        Assert.Same(outside, copyRoot.Outside);
        Assert.Equal(7, copyRoot.Value);

        // The template is untouched.
        Assert.Same(inner, root.Partner);
        Assert.Equal([inner], root.Parts);
        Assert.NotSame(root.Parts, copyRoot.Parts);
    }
}
