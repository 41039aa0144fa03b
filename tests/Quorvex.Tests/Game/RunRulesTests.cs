/*
 * Checks the rules behind a run on their own, with no game started: revive cost, control lock,
 * turning, parameter clamping, drop amounts, log text and the choice and placing of what spawns.
 * Most tests compare one calculation with worked numbers. Those that involve chance use a
 * RandomSource with a fixed seed and many draws, then check shares within a margin or a rule that
 * must hold for each draw.
 */
using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Game.Interactables.SmartWhereSpawn;

namespace Quorvex.Tests.Game;

public sealed class RunRulesTests
{
    /// <summary>
    /// The cost is 4 doubled once per revive already used: 6 used gives 4 × 64 = 256, and 7 reaches
    /// the cap of 512. The row with 40 matters because plain doubling would by then have overflowed
    /// an int.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 8)]
    [InlineData(6, 256)]
    [InlineData(7, 512)]
    [InlineData(40, 512)]
    public void Resource_revive_cost_doubles_up_to_its_cap(int used, int cost) =>
        Assert.Equal(cost, GameState.CalculateResourceReviveCost(used));

    [Fact]
    public void A_held_lock_needs_as_many_releases_and_a_free_one_refuses_release()
    {
        var l = new DrillControlLock();
        l.AddLock();
        l.AddLock();
        l.SubLock();
        Assert.False(l.IsFree);
        l.SubLock();
        Assert.True(l.IsFree);
        // A refused release must leave the count alone; if it went below zero, the next lock would
        // not hold.
        var e = Assert.Throws<InvalidOperationException>(l.SubLock);
        Assert.Equal(DrillControlLock.NotLockedMessage, e.Message);
        Assert.True(l.IsFree);

        var held = new DrillControlLock(isLocked: true);
        Assert.False(held.IsFree);
        held.SubLock();
        Assert.True(held.IsFree);
    }

    /// <summary>
    /// The result stays on the current angle's turn and is not wrapped. From 350 to -20 the target
    /// is the same as 340, so a step of 5 gives 345 and a step of 100 stops at 340. From -170 to
    /// 170 the short way is 20 degrees down, ending at -190.
    /// </summary>
    [Theory]
    [InlineData(350f, -20f, 5f, 345f)]
    [InlineData(350f, -20f, 100f, 340f)]
    [InlineData(10f, -10f, 5f, 5f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(-170f, 170f, 100f, -190f)]
    public void Tilt_turns_the_shorter_way_round(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Locomotion.MoveTowardsAngle(current, target, step), 3);

    /// <summary>
    /// Each fraction is of the default value, 10. Adding 3 gives 13, shown as 12; taking 5 from 13
    /// gives 8, where taking it from the clamped 12 would give 7. Adding 5 again returns to 13,
    /// shown as 12.
    /// </summary>
    [Fact]
    public void A_later_effect_is_measured_from_the_unclamped_value()
    {
        var asset = new DrillParameterAsset { DefaultValue = 10f, MinValue = 5f, MaxValue = 12f };
        var p = new DrillParametersInfo.Parameter(asset);
        p.ApplyFraction(0.3f);
        Assert.Equal(12f, p.EffectiveValue);
        p.ApplyFraction(-0.5f);
        Assert.Equal(8f, p.EffectiveValue, 4);
        p.ApplyFraction(0.5f);
        Assert.Equal(12f, p.EffectiveValue);
        Assert.Equal(13f, p.CurrentValue, 4);
    }

    /// <summary>
    /// A drop of 2.25 gives 2, and 3 in a quarter of the draws. A whole number such as 2.0 has no
    /// fraction to draw on, so low and high are equal and the share is 1.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2, 2, 1.0)]
    [InlineData(2.25f, 2, 3, 0.25)]
    [InlineData(0.5f, 0, 1, 0.5)]
    public void Drop_yields_the_whole_part_and_one_more_by_the_fraction(float drop, int low, int high, double highShare)
    {
        var random = new RandomSource(7);
        var highs = 0;
        const int n = 20000;
        for (var i = 0; i < n; i++)
        {
            var a = CollectableAsset.DrawAmount(drop, random);
            Assert.True(a == low || a == high, a.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (a == high)
                highs++;
        }

        Assert.InRange(highs / (double)n, highShare - 0.02, highShare + 0.02);
    }

    /// <summary>
    /// Truncation goes towards zero, so -12.7 shows as -12, not -13.
    /// </summary>
    [Theory]
    [InlineData(10.6f, "+10")]
    [InlineData(-12.7f, " -12")]
    public void Health_lines_show_the_truncated_number_with_its_sign(float health, string ending) =>
        Assert.EndsWith(ending, HealthChangerInteractableAsset.FormatLogText("Health", health));

    [Fact]
    public void Weighted_draw_follows_the_weights_and_equalized_ignores_them()
    {
        var a = new HealthChangerInteractableAsset();
        var b = new HealthChangerInteractableAsset();
        var p = new SimpleWhatSpawnProcessor([new(a, 3), new(b, 1)], new RandomSource(3));
        int weighted = 0, equal = 0;
        const int n = 20000;
        for (var i = 0; i < n; i++)
        {
            if (p.Draw() == a)
                weighted++;
            if (p.EqualizedDraw() == a)
                equal++;
        }

        // Weights 3 and 1 give the first element 3/4 of the weighted draws; the equalized draw
        // gives each of the two a half.
        Assert.InRange(weighted / (double)n, 0.73, 0.77);
        Assert.InRange(equal / (double)n, 0.48, 0.52);
    }

    [Fact]
    public void No_repetition_draw_skips_the_previous_element_in_proportion()
    {
        var assets = new[] { new HealthChangerInteractableAsset(), new HealthChangerInteractableAsset(), new HealthChangerInteractableAsset() };
        var alternating = new NoRepetitionsWhatSpawnProcessor([new(assets[0], 1), new(assets[1], 1)], new RandomSource(5));
        var last = alternating.Draw();
        for (var i = 0; i < 50; i++)
        {
            var next = alternating.Draw();
            Assert.NotSame(last, next);
            last = next;
        }

        // A single element could only repeat, so the constructor refuses it. Two or more are
        // accepted even if just one has a weight above zero, and that one is then drawn again and
        // again.
        Assert.Throws<ArgumentException>(() => new NoRepetitionsWhatSpawnProcessor([new(assets[0], 1)], new RandomSource(1)));
        var only = new NoRepetitionsWhatSpawnProcessor([new(assets[0], 5), new(assets[1], 0), new(assets[2], 0)], new RandomSource(1));
        for (var i = 0; i < 20; i++)
            Assert.Same(assets[0], only.Draw());
    }

    [Theory]
    [InlineData(WhereSpawn.Standard)]
    [InlineData(WhereSpawn.Easy)]
    [InlineData(WhereSpawn.Hard)]
    public void No_placed_obstacle_overlaps_the_safe_band_at_its_top_middle_or_bottom_row(WhereSpawn mode)
    {
        var random = new RandomSource(11);
        var where = (WavyWhereSpawnProcessor)new GameMode { WhereSpawnMode = mode }.CreateWhereSpawnProcessor(3f, 0.9f, random);
        var placed = 0;
        for (var i = 0; i < 4000; i++)
        {
            var depth = i * 0.37f;
            var r = 0.2f + (0.5f * random.Value);
            // False means no position was found for this depth and radius; such tries are skipped.
            if (!where.GetRandomPositionInUnsafeArea(depth, r, out var x))
                continue;
            placed++;
            for (var row = -1; row <= 1; row++)
            {
                // The rows lie at the circle's top, middle and bottom, where its half-width is 0,
                // r and 0. The band's centre is taken at each row's own depth, since it shifts
                // with depth and an obstacle clear at its middle could still touch the band at an
                // edge.
                var y = row * r;
                var halfWidth = MathF.Sqrt(MathF.Max((r * r) - (y * y), 0f));
                var c = where.CalculateCenterOfSafeArea(depth + y);
                // Clear means wholly left or wholly right of the band, with 1e-4 allowed for float
                // rounding.
                var clear = x + halfWidth <= c - where.safeAreaRadius + 1e-4f || x - halfWidth >= c + where.safeAreaRadius - 1e-4f;
                Assert.True(clear, $"depth {depth}, r {r}, x {x}, row {row}, centre {c}");
            }
        }

        // Without this the test would pass even if nothing was ever placed.
        Assert.True(placed > 1000);
    }

    [Fact]
    public void Mode_none_is_refused()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new GameMode { WhereSpawnMode = WhereSpawn.None }.CreateWhereSpawnProcessor(3f, 0.9f, new RandomSource(1)));
        Assert.Equal(GameMode.NoHandlingMessage, e.Message);
    }
}
