/*
 * Pins the numeric rules of drill components: how effectiveness is drawn and rounded, and how
 * tier, reroll cost, loot and effect strength follow from it or from the recipe. Assets come from
 * ItemFixture, whose log also collects lines, so that tests can demand an exact error or none. The
 * statistical tests use fixed seeds and give the same result on each run, while their ranges leave
 * room for a change in the order of draws. Several cases depend on 32-bit float rounding and would
 * change if the arithmetic moved to double.
 */
using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Items;

namespace Quorvex.Tests.Items;

public class DrillComponentTests
{
    private readonly ItemFixture items = new();

    [Fact]
    public void Drawn_effectiveness_follows_the_rounded_cauchy_weights()
    {
        // Chances per drawn value in percent, and the mean, from the weights around 35.
        double[] expected = [4.04, 9.98, 12.73, 14.80, 14.92, 12.99, 10.25, 7.76, 5.85, 4.47, 2.19];
        var (log, lines) = ItemFixture.Log();
        var random = new RandomSource(12345);
        var counts = new int[11];
        const int draws = 200_000;
        long sum = 0;
        for (var i = 0; i < draws; i++)
        {
            var value = DrillComponentAsset.DrawEffectiveness(random, log);
            Assert.Equal(0, value % 10);
            counts[value / 10]++;
            sum += value;
        }

        // Over 200000 draws, chance moves a share of 15 percent by about 0.08 points, so a miss by
        // 0.5 means that the weights have changed.
        for (var v = 0; v < 11; v++)
            Assert.InRange(100.0 * counts[v] / draws, expected[v] - 0.5, expected[v] + 0.5);
        Assert.InRange((double)sum / draws, 42.4, 43.4);
        Assert.Empty(lines);
    }

    [Fact]
    public void A_draw_at_the_very_top_of_the_range_fails_with_its_message_and_gives_50()
    {
        var (log, lines) = ItemFixture.Log();
        // Calls the picking step directly, since a random draw would hardly ever land on the exact
        // top. No value matches there, so the result falls back to 50 and an error is logged.
        Assert.Equal(50, DrillComponentAsset.PickEffectiveness(DrillComponentAsset.DrawRangeTop, log));
        Assert.Equal([(LogLevel.Error, "Effectiveness drawing failed.")], lines);
        Assert.Equal(0, DrillComponentAsset.PickEffectiveness(0f, log));
        Assert.InRange(DrillComponentAsset.DrawRangeTop, 0.5960f, 0.5961f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 10)]
    [InlineData(14, 10)]
    [InlineData(85, 90)]
    [InlineData(94, 90)]
    [InlineData(95, 100)]
    [InlineData(100, 100)]
    public void RoundTo10_rounds_half_up(int value, int rounded) =>
        Assert.Equal(rounded, DrillComponentAsset.RoundTo10(value));

    /// <summary>
    /// The bounds lie on the mean divided by 100: 100, 100, 90 gives about 0.967, under the 0.99
    /// that Perfect needs. An empty array counts as Common. Averaging the whole numbers first would
    /// turn 60, 60, 60 into exactly 0.6 and lift it to Unique.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "tier.Common")]
    [InlineData(new[] { 0, 0, 0 }, "tier.Common")]
    [InlineData(new[] { 100, 100, 90 }, "tier.Epic")]
    [InlineData(new[] { 100, 100, 100 }, "tier.Perfect")]
    [InlineData(new[] { 99 }, "tier.Perfect")] // exactly at each bound: the tier above
    [InlineData(new[] { 90 }, "tier.Epic")]
    [InlineData(new[] { 40, 30 }, "tier.Rare")]
    [InlineData(new[] { 30, 30 }, "tier.Common")]
    [InlineData(new[] { 60, 60 }, "tier.Unique")]
    [InlineData(new[] { 60, 60, 60 }, "tier.Rare")] // 1.8f / 3 is just below 0.6f
    public void Tier_comes_from_the_mean_in_32_bit_float(int[] values, string key) =>
        Assert.Equal(key, new DrillComponent(items.TitanPiston, values).EvaluateTierKey());

    [Theory]
    [InlineData(10, 3)]
    [InlineData(20, 6)]
    [InlineData(33, 10)]
    [InlineData(50, 16)]
    [InlineData(90, 28)]
    [InlineData(100, 31)]
    [InlineData(200, 61)]
    public void Destruction_loot_rounds_the_32_bit_product_up(int worth, int loot)
    {
        // The three worths add up to the wanted one: for 50 they are 48 + 1 + 1. The results fit a
        // factor of 0.3f: 50 gives slightly more than 15 and rounds up to 16, while 10 gives
        // exactly 3 and stays 3.
        var asset = ItemFixture.Component(
            "X", "x", DrillComponentType.Engine,
            new(ItemFixture.Crystal("a", worth - 2), ItemFixture.Crystal("b", 1), ItemFixture.Crystal("c", 1)));
        Assert.Equal(worth, asset.RerollCost);
        Assert.Equal(loot, asset.DestructionLoot);
    }

    [Fact]
    public void Each_effect_of_a_new_or_rerolled_component_is_drawn_on_its_own()
    {
        // Two independent draws agree about one time in nine; a component that copies its first draw to
        // every effect agrees every time.
        var (log, lines) = ItemFixture.Log();
        var random = new RandomSource(777);
        const int n = 200;
        int newDiffer = 0, rerolledDiffer = 0;
        for (var i = 0; i < n; i++)
        {
            var component = items.TitanPiston.CreateComponent(random, log);
            var drawn = component.EffectEffectivnesses;
            // Compared before the reroll, which writes into this same array.
            if (drawn[0] != drawn[1])
                newDiffer++;
            component.RerollEffectEffectivnesses(random, log);
            drawn = component.EffectEffectivnesses;
            if (drawn[0] != drawn[1])
                rerolledDiffer++;
        }

        // About 178 of the 200 pairs should differ, so the lower bound of 150 leaves wide room for
        // chance, while a copied draw would give 0.
        Assert.InRange(newDiffer, n * 3 / 4, n);
        Assert.InRange(rerolledDiffer, n * 3 / 4, n);
        Assert.Empty(lines);
    }

    [Fact]
    public void Reroll_cost_is_the_worth_of_the_recipe()
    {
        var asset = ItemFixture.Component(
            "X", "x", DrillComponentType.Engine,
            new(ItemFixture.Crystal("a", 10), ItemFixture.Crystal("b", 15), ItemFixture.Crystal("c", 25)));
        Assert.Equal(50, asset.RerollCost);
        Assert.Equal(16, asset.DestructionLoot);
    }

    /// <summary>
    /// The fraction runs in a straight line from min to max: 0.1 + (0.3 - 0.1) * 10 / 100 = 0.12.
    /// An effectiveness of 150 counts as 100. The flag needs max to be strictly above min with the
    /// sign counted, so equal bounds and -0.1 to -0.3 both give false.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, 50, 0.2f, true)]
    [InlineData(0.1f, 0.3f, 100, 0.3f, true)]
    [InlineData(0.1f, 0.3f, 10, 0.12f, true)]
    [InlineData(0.3f, 0.1f, 100, 0.1f, false)]
    [InlineData(-0.1f, -0.3f, 100, -0.3f, false)]
    [InlineData(0.2f, 0.2f, 10, 0.2f, false)]
    [InlineData(0.2f, 0.2f, 100, 0.2f, false)]
    [InlineData(0.1f, 0.3f, 150, 0.3f, true)]
    public void Effect_fraction_lies_between_the_factory_bounds(float min, float max, int effectiveness, float fraction, bool increasive)
    {
        var factory = ItemFixture.Factory(items.Speed, min, max);
        var effect = factory.CreateEffect(effectiveness);
        Assert.Same(items.Speed, effect.Target);
        Assert.Equal(fraction, effect.Fraction, 1e-6f);
        Assert.Equal(increasive, factory.IncreasiveFraction);
    }

    [Fact]
    public void Only_effects_with_an_effectiveness_of_1_or_more_apply()
    {
        // The first effect is off and the second at full strength, which shows that a skipped
        // effect does not shift the others: the one applied is still Speed at its own bound of
        // -0.2.
        var component = items.TitanPiston.CreateComponent([0, 100]);
        Assert.False(component.GetEffect(0, out var none));
        Assert.Null(none);

        var applied = new List<DrillParameterEffect>();
        component.ApplyEffects(applied.Add);
        var effect = Assert.Single(applied);
        Assert.Same(items.Speed, effect.Target);
        Assert.Equal(-0.2f, effect.Fraction, 1e-6f);

        // The callback adds to the same list, so the effect from above must go first.
        applied.Clear();
        items.TitanPiston.CreateComponent(0).ApplyEffects(applied.Add);
        Assert.Empty(applied);
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    [InlineData(40, 40)]
    public void CreateComponent_with_one_value_clamps_it_for_every_factory(int value, int stored) =>
        Assert.Equal([stored, stored], items.TitanPiston.CreateComponent(value).EffectEffectivnesses);

    [Fact]
    public void Reroll_draws_in_place_and_refuses_an_array_of_another_length()
    {
        var (log, _) = ItemFixture.Log();
        var random = new RandomSource(7);
        // Neither value is a multiple of 10, so the check after the reroll proves that both were
        // overwritten. The component keeps the caller's array itself; whoever needs separate
        // values takes the duplicate.
        var values = new[] { 1, 2 };
        var component = items.TitanPiston.CreateComponent(values);
        component.RerollEffectEffectivnesses(random, log);
        Assert.All(component.EffectEffectivnesses, v => Assert.Equal(0, v % 10));
        Assert.Same(values, component.EffectEffectivnesses);

        var copy = component.DuplicateEffectEffectivnesses();
        Assert.NotSame(values, copy);
        Assert.Equal(values, copy);

        var wrong = new[] { 1, 2, 3 };
        var error = Assert.Throws<ArgumentException>(() => items.TitanPiston.DrawComponentEffectivnessesNoAlloc(wrong, random, log));
        Assert.Equal("Effectivnesses.Length must match effectFactories.Length!", error.Message);
        // The length is checked before the first draw, so a refused array keeps its values.
        Assert.Equal([1, 2, 3], wrong);
    }

    [Fact]
    public void Validation_reports_a_component_without_effects()
    {
        var (log, lines) = ItemFixture.Log();
        // Validation does not stop at the first problem: both errors are expected, in this order.
        ItemFixture.Component("Empty", "empty", DrillComponentType.Auger, new(items.Amber, items.Jade, items.Ruby)).OnValidate(log);
        // Nor frames: the drill would show nothing for it.
        Assert.Equal(
            [(LogLevel.Error, "Component (Empty), has to no possible effects."), (LogLevel.Error, "Component (Empty) has no visual frames in visualFrames, so the drill cannot show it.")],
            lines);
    }
}
