/*
 * Checks that an exception thrown in one component's update is caught and logged without stopping
 * the others. The throwing component is created between two counters, and each counter must have
 * run in both frames.
 */
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Tests.Scene;

public sealed class UpdateFailureTests
{
    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken drill");
    }

    [Fact]
    public void A_throwing_update_is_logged_with_its_stack_and_the_other_components_still_update()
    {
        using var rig = new SceneRig();
        var first = rig.World.Create("First").AddComponent<Counter>();
        rig.World.Create("Broken").AddComponent<Thrower>();
        var last = rig.World.Create("Last").AddComponent<Counter>();
        var logged = new List<string>();
        rig.Log.Written += (_, text) => logged.Add(text);

        rig.Frame();
        rig.Frame();

        Assert.Equal(2, first.Updates);
        Assert.Equal(2, last.Updates);
        // One exception for each frame: the component that threw is still updated in the next one.
        Assert.Equal(2, rig.Log.Exceptions);
        // The comparison respects case, so "Broken" is the object's name and "broken drill" the
        // exception's message.
        Assert.Contains("Broken", logged[0]);
        Assert.Contains("broken drill", logged[0]);
        Assert.Contains(nameof(Thrower), logged[0]);
        Assert.Contains(" at ", logged[0]);
    }
}
