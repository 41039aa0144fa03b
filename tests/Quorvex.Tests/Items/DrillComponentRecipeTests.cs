/*
 * Checks when two drill component recipes count as the same and when a player can afford one.
 * Equality ignores the order of the three crystals but demands a valid recipe, and it compares
 * crystal objects rather than their ids. The last test fills a new player's crystals and asks the
 * recipe whether they suffice.
 */
using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Tests.Items;

public class DrillComponentRecipeTests
{
    private readonly ItemFixture items = new();

    /// <summary>
    /// All six orders of three crystals, given as indexes into the array the test builds.
    /// </summary>
    public static TheoryData<int[]> Orders => new() { { [0, 1, 2] }, { [0, 2, 1] }, { [1, 0, 2] }, { [1, 2, 0] }, { [2, 0, 1] }, { [2, 1, 0] } };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Recipes_with_the_same_crystals_are_equal_in_any_order(int[] order)
    {
        CrystalAsset[] crystals = [items.Amber, items.Jade, items.Ruby];
        var recipe = new DrillComponentRecipe(items.Amber, items.Jade, items.Ruby);
        var other = new DrillComponentRecipe(crystals[order[0]], crystals[order[1]], crystals[order[2]]);
        Assert.True(recipe.Equals(other));
        Assert.True(recipe == other);
        // Recipes that are equal must hash alike, or lookups in hashed collections would miss
        // them; the hash therefore cannot depend on order.
        Assert.Equal(recipe.GetHashCode(), other.GetHashCode());
        Assert.True(recipe.Equals(crystals[order[0]], crystals[order[1]], crystals[order[2]]));
    }

    [Fact]
    public void Invalid_recipes_equal_nothing_not_even_themselves()
    {
        var repeated = new DrillComponentRecipe(items.Amber, items.Amber, items.Jade);
        var missing = new DrillComponentRecipe(items.Amber, items.Jade, null);
        Assert.False(repeated.Validate());
        Assert.False(missing.Validate());
        Assert.False(repeated.Equals(repeated));
        Assert.False(missing.Equals(missing));
        Assert.False(new DrillComponentRecipe(items.Amber, items.Jade, items.Ruby).Equals(items.Amber, items.Jade, items.Diamond));
        // Amber and jade both belong to the recipe, but amber comes twice and ruby is absent, so
        // checking only that each given crystal is in the recipe would wrongly match.
        Assert.False(new DrillComponentRecipe(items.Amber, items.Jade, items.Ruby).Equals(items.Amber, items.Jade, items.Amber));
    }

    [Fact]
    public void Crystals_compare_by_identity_not_by_id()
    {
        // Shares the id "ruby" with the fixture's crystal but is a separate object, which is
        // enough to make the recipes differ.
        var lookalike = ItemFixture.Crystal("ruby", 8);
        Assert.False(new DrillComponentRecipe(items.Amber, items.Jade, items.Ruby).Equals(items.Amber, items.Jade, lookalike));
    }

    /// <summary>
    /// The limit is strict: 26 of each is enough, 25 is not. The failing rows put the shortage on
    /// each crystal in turn, with plenty of the others, so a surplus cannot make up for it.
    /// </summary>
    [Theory]
    [InlineData(26, 26, 26, true)]
    [InlineData(26, 26, 25, false)]
    [InlineData(25, 100, 100, false)]
    [InlineData(100, 25, 100, false)]
    [InlineData(100, 0, 100, false)]
    public void Production_needs_more_than_25_of_each_crystal(int amber, int jade, int ruby, bool enough)
    {
        var player = Player.CreatePlayer(items.Catalog);
        player.Crystals.Add(items.Amber, amber);
        player.Crystals.Add(items.Jade, jade);
        player.Crystals.Add(items.Ruby, ruby);
        Assert.Equal(enough, new DrillComponentRecipe(items.Amber, items.Jade, items.Ruby).HasPlayerEnoughResourcesToProduce(player));
    }
}
