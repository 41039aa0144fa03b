/*
 * Exercises DrillTrail, a fixed ring of segments that is reused as the drill moves, in a
 * SceneryBed that xUnit builds anew for each test case. The Trail helper configures a trail,
 * prepares it and activates it. The tests then feed it FixedStep moves and watch SegmentIndex to
 * see when a segment is placed. Between placements the index stays put, so a change of index marks
 * the moment to read a new position or scale.
 */
using Quorvex.Engine;
using Quorvex.Scenery;

namespace Quorvex.Tests.Scenery;

public sealed class TrailTests : IDisposable
{
    private readonly SceneryBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// With a squared threshold of 1, steps of 0.4 place on the third frame (0.8² = 0.64 is short,
    /// 1.2² = 1.44 passes) and steps of 0.6 on the second. The expected offset is the whole
    /// distance gathered, 1.2, not the threshold of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 3, 0f, -1.2f)]
    [InlineData(0.6f, 0f, 2, 1.2f, 0f)]
    public void A_segment_is_placed_once_the_drill_has_moved_a_step_through_the_ground(float dx, float dy, int every, float offsetX, float offsetY)
    {
        var trail = Trail(count: 10, chance: 0f, displacement: Vec2.Zero);
        var step = new FixedStep(dx, dy);
        for (var placement = 1; placement <= 4; placement++)
        {
            // Keeps the segment itself, because SegmentIndex moves on at the placement. Four
            // placements in a ring of ten never reuse it.
            var previous = trail.Segments[trail.SegmentIndex].Transform;
            for (var frame = 1; frame < every; frame++)
            {
                trail.Move(step);
                Assert.Same(previous, trail.Segments[trail.SegmentIndex].Transform);
            }

            // Read just before the placing move, so the last assertion can isolate the scroll of
            // that single frame.
            var before = previous.Position;
            trail.Move(step);
            var placed = trail.Segments[trail.SegmentIndex].Transform;
            Assert.NotSame(previous, placed);
            // Placed a step from the previous one; then both scrolled up together with this frame's progress.
            Assert.Equal(previous.Position.X + offsetX, placed.Position.X, 4);
            Assert.Equal(previous.Position.Y + offsetY, placed.Position.Y, 4);
            Assert.Equal(before.Y + dy, previous.Position.Y, 4);
        }
    }

    [Fact]
    public void A_reset_lays_a_straight_trail_above_the_drill_reused_from_its_far_end()
    {
        // Displacement is certain here but has zero size, so the layout stays exact.
        var trail = Trail(count: 10, chance: 1f, displacement: Vec2.Zero);

        Assert.Equal(0, trail.SegmentIndex);
        Assert.Equal(Vec2.Zero, trail.Segments[0].Transform.LocalPosition);
        for (var j = 1; j <= 9; j++)
            Assert.Equal(new Vec2(0f, j), trail.Segments[10 - j].Transform.LocalPosition);

        // Segment 9 lies nearest above the drill at y = 1 and segment 1 farthest at y = 9, so
        // segment 1 is the next to be reused.
        trail.Move(new FixedStep(0f, 1f));
        Assert.Equal(1, trail.SegmentIndex);
    }

    [Fact]
    public void Offsets_stay_within_their_bounds_and_never_add_up_along_the_trail()
    {
        var max = new Vec2(0.3f, 0.2f);
        var trail = Trail(count: 10, chance: 1f, displacement: max, minScale: 0.5f, maxScale: 1.5f);
        var down = new FixedStep(0f, 0.5f);
        var xs = new List<float>();
        var scales = new List<float>();
        for (var frame = 0; frame < 2000; frame++)
        {
            var index = trail.SegmentIndex;
            trail.Move(down);
            if (trail.SegmentIndex == index)
                continue;
            var placed = trail.Segments[trail.SegmentIndex].Transform;
            xs.Add(placed.Position.X);
            scales.Add(placed.LocalScale.X);
            Assert.Equal(placed.LocalScale.X, placed.LocalScale.Y);
        }

        // Two frames of 0.5 reach the threshold of 1 exactly, which already counts, so 2000 frames
        // give 1000 placements. Offsets that added up over so many would drift out of bounds.
        Assert.Equal(1000, xs.Count);
        // A drill going straight down keeps every undisplaced place at x = 0.
        Assert.All(xs, x => Assert.InRange(x, -max.X, max.X));
        // A spread wider than 0.3 inside -0.3 to 0.3 needs offsets on both sides of zero.
        Assert.True(xs.Max() - xs.Min() > max.X);
        Assert.All(scales, s => Assert.InRange(s, 0.5f, 1.5f));
        Assert.True(scales.Max() - scales.Min() > 0.5f);
    }

    [Fact]
    public void A_scale_range_set_the_wrong_way_round_is_warned_about_and_closed()
    {
        var trail = bed.Engine.World.Create("Trail").AddComponent<DrillTrail>();
        trail.MinSegmentScale = 2f;
        trail.MaxSegmentScale = 1f;
        var warnings = bed.Log.Warnings;

        trail.Validate(bed.Log);

        // The maximum wins: the minimum comes down from 2 to 1, with a single warning.
        Assert.Equal(warnings + 1, bed.Log.Warnings);
        Assert.Equal(1f, trail.MinSegmentScale);
        Assert.Equal(1f, trail.MaxSegmentScale);
    }

    /// <summary>
    /// Sets the limits before Prepare and SetActive, so the trail is laid out with them. The
    /// default scales of 1 leave segment size out of tests that don't ask for it.
    /// </summary>
    private DrillTrail Trail(int count, float chance, Vec2 displacement, float minScale = 1f, float maxScale = 1f)
    {
        var trail = bed.Engine.World.Create("Trail").AddComponent<DrillTrail>();
        trail.MaxSegmentCount = count;
        trail.MaxSqrSegmentDelta = 1f;
        trail.RandomDisplacementChance = chance;
        trail.MaxRandomDisplacement = displacement;
        trail.MinSegmentScale = minScale;
        trail.MaxSegmentScale = maxScale;
        trail.Prepare();
        trail.SetActive(true);
        return trail;
    }
}
