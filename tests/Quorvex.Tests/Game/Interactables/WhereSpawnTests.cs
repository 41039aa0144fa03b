/*
 * Tests the processors that choose x positions by depth: the band kept free for the path, and the
 * room beside it where obstacles may go. FixedCentre pins the band to a known x, so the boundaries
 * and the share of obstacles on each side can be worked out by hand. The straight and wavy
 * processors are called directly, without a game.
 */
using Quorvex.Engine;
using Quorvex.Game.Interactables;
using Quorvex.Game.Interactables.SmartWhereSpawn;

namespace Quorvex.Tests.Game.Interactables;

public sealed class WhereSpawnTests
{
    /// <summary>
    /// Half the width, so x runs from -2 to 2.
    /// </summary>
    private const float S = 2f;

    /// <summary>
    /// The band reaches safe + r to each side of the centre. In the first row that is 0.3 ± 0.6, or
    /// -0.3 to 0.9, leaving 1.7 on the left and 1.1 on the right, hence a left share of 1.7 / 2.8.
    /// In the second row the left boundary, -2.3, lies outside the width, so nothing may fall
    /// there; the third mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, 0.2f, -0.3f, 0.9f, 1.7 / 2.8)]
    [InlineData(-1.6f, 0.5f, 0.2f, -2.3f, -0.9f, 0.0)]
    [InlineData(1.6f, 0.5f, 0.2f, 0.9f, 2.3f, 1.0)]
    public void Obstacles_fall_beside_the_widened_band_in_proportion_to_the_room_on_each_side(float centre, float safe, float r, float left, float right, double leftShare)
    {
        var where = new FixedCentre(centre, safe, new RandomSource(4));
        const int n = 20000;
        var lefts = 0;
        for (var i = 0; i < n; i++)
        {
            Assert.True(where.GetRandomPositionInUnsafeArea(i * 0.1f, r, out var x));
            Assert.Equal(left, where.Calculator.LeftBoundary, 4);
            Assert.Equal(right, where.Calculator.RightBoundary, 4);
            var inLeft = x >= -S && x <= left + 1e-4f;
            var inRight = x >= right - 1e-4f && x <= S;
            Assert.True(inLeft || inRight, x.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (inLeft)
                lefts++;
        }

        // Over 20,000 draws the share's standard deviation is at most about 0.0035, so 0.015
        // leaves room for chance.
        Assert.InRange(lefts / (double)n, leftShare - 0.015, leftShare + 0.015);
    }

    [Fact]
    public void An_obstacle_with_room_on_neither_side_is_refused()
    {
        // The band reaches 0.5 + 1.6 = 2.1 from the middle, past both edges at 2. The refusal
        // shows twice: the method returns false and x is NaN.
        var where = new FixedCentre(0f, 0.5f, new RandomSource(4));
        Assert.False(where.GetRandomPositionInUnsafeArea(3f, 1.6f, out var x));
        Assert.True(float.IsNaN(x));
    }

    [Fact]
    public void The_straight_path_keeps_pickables_at_the_middle_and_places_no_obstacle()
    {
        var straight = new StraightSafeWhereSpawnProcessor();
        for (var depth = 0f; depth < 500f; depth += 7.3f)
        {
            Assert.Equal(0f, straight.CalculateCenterOfSafeArea(depth));
            Assert.False(straight.GetRandomPositionInUnsafeArea(depth, 0.01f, out var x));
            Assert.True(float.IsNaN(x));
        }
    }

    [Fact]
    public void Two_paths_from_the_same_values_are_one_curve_shifted_in_depth()
    {
        var random = new RandomSource(8);
        var a = new WavyWhereSpawnProcessor(0.5f, S, 0.2f, 4f, random);
        var b = new WavyWhereSpawnProcessor(0.5f, S, 0.2f, 4f, random);
        Assert.NotEqual(a.seed, b.seed);
        // The curve depends on depth plus seed. With seeds 10 and 14 the shift is 4, and a at
        // depth 9 and b at depth 5 both read the curve at 19. Three decimals absorb the float
        // rounding.
        var shift = b.seed - a.seed;
        for (var depth = 0f; depth < 100f; depth += 0.7f)
            Assert.Equal(a.CalculateCenterOfSafeArea(depth + shift), b.CalculateCenterOfSafeArea(depth), 3);
    }

    /// <summary>A straight band at a chosen x, so the room on each side is known.</summary>
    private sealed class FixedCentre(float centre, float safe, RandomSource random) : SmartWhereSpawnProcessor(safe, S, random)
    {
        /// <summary>
        /// Maps x from -S..S to 0..1, the form the base class works with: a centre of 0.3 gives 2.3
        /// / 4 = 0.575.
        /// </summary>
        public override float CalculateNormalizedCenterOfSafeArea(float depth) => (centre + S) / (2f * S);
    }
}
