/*
 * Checks that cached world transforms always agree with the local values they come from. Reading a
 * world position fills the cache, and changing a local value or the parent must drop it for
 * everything below. The tests therefore read first, change something and read again, since a stale
 * cache shows up only on a second read. Expected points are either fixed numbers or computed
 * afresh by walking up the parents.
 */
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Tests.Scene;

public sealed class TransformCacheTests
{
    /// <summary>
    /// Applies to each axis by itself, and leaves room for float rounding over several turns and
    /// scales.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void Near(Vec2 expected, Vec2 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= Tolerance && MathF.Abs(expected.Y - actual.Y) <= Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>The world point worked out step by step up the parents, with no cache.</summary>
    private static Vec2 ByHand(Transform t, Vec2 local)
    {
        // The order is scale, turn, then move, from the object itself up to the root. Point (1, 2)
        // under scale (2, 3), a 90 degree turn and position (10, 20) becomes (2, 6), then (-6, 2),
        // then (4, 22).
        for (var x = t; x is not null; x = x.Parent)
            local = Vec2.Scale(local, x.LocalScale).Rotated(x.LocalRotation) + x.LocalPosition;
        return local;
    }

    [Fact]
    public void Moving_turning_or_scaling_a_parent_moves_the_cached_world_positions_below_it()
    {
        using var rig = new SceneRig();
        var parent = rig.World.Create("Parent");
        var child = rig.World.Create("Child", parent);
        var grandchild = rig.World.Create("Grandchild", child);
        child.Transform.LocalPosition = new Vec2(1, 0);
        grandchild.Transform.LocalPosition = new Vec2(0, 2);

        Near(new Vec2(1, 2), grandchild.Transform.Position);
        // The one read of the grandchild has to leave all of its ancestors cached as well.
        Assert.True(grandchild.Transform.IsCached && child.Transform.IsCached && parent.Transform.IsCached);

        parent.Transform.LocalPosition = new Vec2(10, 20);
        // This must come before the positions are read again, because reading refills the cache.
        Assert.False(child.Transform.IsCached || grandchild.Transform.IsCached);
        Near(new Vec2(11, 20), child.Transform.Position);
        Near(new Vec2(11, 22), grandchild.Transform.Position);

        parent.Transform.LocalRotation = 90f;
        // A turn of 90 degrees takes the child's offset (1, 0) to (0, 1), and the grandchild's (1,
        // 2) to (-2, 1).
        Near(new Vec2(10, 21), child.Transform.Position);
        Near(new Vec2(8, 21), grandchild.Transform.Position);
        Assert.Equal(90f, grandchild.Transform.Rotation);

        parent.Transform.LocalScale = new Vec2(2, 3);
        Near(new Vec2(10, 22), child.Transform.Position);
        Near(new Vec2(4, 22), grandchild.Transform.Position);
        Assert.Equal(new Vec2(2, 3), grandchild.Transform.LossyScale);

        // A sibling's move leaves the other branch's cache alone.
        var other = rig.World.Create("Other", parent);
        // Read just to fill the sibling's cache; otherwise the check after the child's move would
        // have nothing to lose.
        _ = other.Transform.Position;
        child.Transform.LocalPosition = new Vec2(2, 0);
        Assert.True(other.Transform.IsCached);
        Near(new Vec2(4, 24), grandchild.Transform.Position);
    }

    [Fact]
    public void Reparenting_follows_the_new_parent_or_keeps_the_world_position_when_asked()
    {
        using var rig = new SceneRig();
        var a = rig.World.Create("A");
        var b = rig.World.Create("B");
        a.Transform.LocalPosition = new Vec2(5, 0);
        b.Transform.LocalPosition = new Vec2(0, -5);
        b.Transform.LocalRotation = 180f;
        var item = rig.World.Create("Item", a);
        var below = rig.World.Create("Below", item);
        item.Transform.LocalPosition = new Vec2(1, 1);
        below.Transform.LocalPosition = new Vec2(1, 0);
        Near(new Vec2(7, 1), below.Transform.Position);

        // Without the flag the local values stay and the world position changes: (1, 1) turned by
        // 180 degrees is (-1, -1), and adding (0, -5) gives (-1, -6).
        item.SetParent(b);
        Near(new Vec2(-1, -6), item.Transform.Position);
        Near(new Vec2(-2, -6), below.Transform.Position);

        // With the flag the local values are rewritten instead. Item gets position (-6, -6) under
        // A at (5, 0) and keeps its half turn as a local rotation, since the object below it does
        // not move either.
        item.SetParent(a, keepWorldPosition: true);
        Near(new Vec2(-1, -6), item.Transform.Position);
        Near(new Vec2(-2, -6), below.Transform.Position);
        a.Transform.LocalPosition = new Vec2(6, 0);
        Near(new Vec2(0, -6), item.Transform.Position);

        item.SetParent(null);
        Near(item.Transform.LocalPosition, item.Transform.Position);
        // Item still has its local half turn, so the offset (1, 0) of the object below it now
        // points to -X.
        Near(new Vec2(item.Transform.LocalPosition.X - 1, item.Transform.LocalPosition.Y), below.Transform.Position);

        // A copy placed under another parent is where that parent puts it, not where the template is.
        var copyOfItem = rig.World.Instantiate(item, b);
        Near(ByHand(copyOfItem.Transform, Vec2.Zero), copyOfItem.Transform.Position);
        Near(ByHand(copyOfItem.Children[0].Transform, Vec2.Zero), copyOfItem.Children[0].Transform.Position);
    }

    /// <summary>
    /// Uneven scales above turned children produce shear, which a single position, angle and scale
    /// cannot express, so the cached result has to match the walk up the parents for arbitrary
    /// points. The seed is fixed, so a failure repeats. Scales stay between 0.5 and 2, never zero,
    /// which keeps the inverse defined.
    /// </summary>
    [Fact]
    public void A_deep_chain_of_turned_and_scaled_parents_matches_the_step_by_step_result_and_inverts()
    {
        using var rig = new SceneRig();
        var random = new RandomSource(7);
        var chain = new List<Transform>();
        GameObject? parent = null;
        for (var i = 0; i < 6; i++)
        {
            var go = rig.World.Create("Level" + i, parent);
            go.Transform.LocalPosition = new Vec2(random.Range(-3f, 3f), random.Range(-3f, 3f));
            go.Transform.LocalRotation = random.Range(-180f, 180f);
            go.Transform.LocalScale = new Vec2(random.Range(0.5f, 2f), random.Range(0.5f, 2f));
            chain.Add(go.Transform);
            parent = go;
        }

        for (var round = 0; round < 20; round++)
        {
            // Move one level at random, then read every level as a renderer and the game would.
            var moved = chain[round % chain.Count];
            moved.LocalPosition += new Vec2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            moved.LocalRotation += random.Range(-30f, 30f);
            var point = new Vec2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            foreach (var t in chain)
            {
                Near(ByHand(t, Vec2.Zero), t.Position);
                Near(ByHand(t, point), t.TransformPoint(point));
                Near(point, t.InverseTransformPoint(t.TransformPoint(point)));
            }
        }

        // Setting a world position puts the object there whatever lies above it.
        var last = chain[^1];
        last.Position = new Vec2(1.5f, -2.5f);
        Near(new Vec2(1.5f, -2.5f), last.Position);
    }
}
