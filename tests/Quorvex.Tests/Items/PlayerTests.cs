/*
 * Checks the player profile's rules through a Player built from a small item catalogue: starting
 * contents, inventory limit, equipped slots, record, recipes and the debug profile. Equipped slots
 * are plain indices into the inventory list, so several tests hold on to the component objects and
 * compare them by reference after the list has changed. Each test builds its own player from the
 * shared fixture's catalogue and asserts on state read back from it. The recipe test also checks
 * the data that ProfileRecord makes from the player.
 */
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Tests.Items;

public class PlayerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own fixture,
    /// and the Assert.Same checks compare against that fixture's assets.
    /// </summary>
    private readonly ItemFixture items = new();

    [Fact]
    public void A_new_profile_equips_the_three_defaults_and_holds_32_revive_alloy()
    {
        var player = Player.CreatePlayer(items.Catalog);
        Assert.Equal(3, player.CurrentInventorySize);
        Assert.Same(items.BasicAuger, player.GetInventoryItem(0).Asset);
        Assert.Same(items.BasicEngine, player.GetInventoryItem(1).Asset);
        Assert.Same(items.BasicPiston, player.GetInventoryItem(2).Asset);
        Assert.Equal((0, 1, 2), (player.CurrentAugerIndex, player.CurrentEngineIndex, player.CurrentPistonIndex));
        Assert.Same(player.GetInventoryItem(0), player.CurrentAuger);
        // A new component's effectiveness values all start at 0, while the debug profile's added
        // ones are all 100.
        Assert.All([player.CurrentAuger, player.CurrentEngine, player.CurrentPiston], c => Assert.All(c.EffectEffectivnesses, v => Assert.Equal(0, v)));
        Assert.Equal(32, player.NonCrystals[items.Alloy]);
        Assert.Equal(1, player.NonCrystals.Count);
        Assert.Equal(0, player.Crystals.Count);
        Assert.Equal(0f, player.Record);
        Assert.Empty(player.KnownRecipes);
    }

    [Fact]
    public void The_inventory_holds_at_most_27_items()
    {
        var player = Player.CreatePlayer(items.Catalog);
        // The loop stops at 26 items, so the next add is the last one that fits. It returns index
        // 26, the zero-based place of the 27th item.
        while (player.CurrentInventorySize < 26)
            player.AddInventoryItem(items.LuckyAuger.CreateComponent(0));
        Assert.Equal(26, player.AddInventoryItem(items.LuckyAuger.CreateComponent(0)));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => player.AddInventoryItem(items.LuckyAuger.CreateComponent(0)));
        // .NET appends the parameter name to this exception's Message when one is set, so an exact
        // match also requires that none is given.
        Assert.Equal("Inventory reached maximum size. Cannot add more items.", error.Message);
        Assert.Equal(27, player.CurrentInventorySize);
    }

    [Fact]
    public void Removing_an_item_keeps_the_equipped_indices_on_their_components()
    {
        // The list becomes auger 0, engine 1, piston 2, engine 3, titan piston 4, with slots 0, 3
        // and 4 equipped. Removing index 1 shifts later items down by one, so the engine slot goes
        // 3 to 2 and the piston slot 4 to 3, while the auger stays at 0.
        var player = Player.CreatePlayer(items.Catalog);
        player.AddInventoryItem(items.BasicEngine.CreateComponent(10));
        player.AddInventoryItem(items.TitanPiston.CreateComponent(20));
        player.CurrentEngineIndex = 3;
        player.CurrentPistonIndex = 4;
        var (auger, engine, piston) = (player.CurrentAuger, player.CurrentEngine, player.CurrentPiston);

        player.RemoveInventoryItem(1);
        Assert.Equal((0, 2, 3), (player.CurrentAugerIndex, player.CurrentEngineIndex, player.CurrentPistonIndex));
        Assert.Same(auger, player.CurrentAuger);
        Assert.Same(engine, player.CurrentEngine);
        Assert.Same(piston, player.CurrentPiston);
        Assert.Equal(4, player.CurrentInventorySize);

        // Index 2 now holds the equipped engine. Removing an equipped item must throw and leave
        // the list at four items.
        Assert.Throws<InvalidOperationException>(() => player.RemoveInventoryItem(2));
        Assert.Equal(4, player.CurrentInventorySize);
    }

    [Fact]
    public void Removing_an_item_below_all_three_equipped_ones_moves_each_slot_down_with_its_component()
    {
        // The equipped items are added at 3, 4 and 5, above the three defaults. Removing the
        // unequipped default auger at 0 must lower all three slots, to 2, 3 and 4.
        var player = Player.CreatePlayer(items.Catalog);
        player.CurrentAugerIndex = player.AddInventoryItem(items.LuckyAuger.CreateComponent(30));
        player.CurrentEngineIndex = player.AddInventoryItem(items.BasicEngine.CreateComponent(40));
        player.CurrentPistonIndex = player.AddInventoryItem(items.TitanPiston.CreateComponent(50));
        var (auger, engine, piston) = (player.CurrentAuger, player.CurrentEngine, player.CurrentPiston);

        player.RemoveInventoryItem(0);
        Assert.Equal((2, 3, 4), (player.CurrentAugerIndex, player.CurrentEngineIndex, player.CurrentPistonIndex));
        Assert.Same(auger, player.CurrentAuger);
        Assert.Same(engine, player.CurrentEngine);
        Assert.Same(piston, player.CurrentPiston);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)] // an engine
    [InlineData(3)] // past the end
    public void Equipping_a_slot_with_the_wrong_item_is_refused(int index)
    {
        var player = Player.CreatePlayer(items.Catalog);
        // Assert.Throws accepts only the exact type, so a derived ArgumentOutOfRangeException for
        // -1 or 3 would fail here.
        var error = Assert.Throws<ArgumentException>(() => player.CurrentAugerIndex = index);
        Assert.Equal("Failed to set current auger.", error.Message);
        // Index 1 is a valid engine, so that case tries the auger at 0 instead to keep the item
        // wrong for the slot.
        Assert.Equal("Failed to set current engine.", Assert.Throws<ArgumentException>(() => player.CurrentEngineIndex = index == 1 ? 0 : index).Message);
        Assert.Equal("Failed to set current piston.", Assert.Throws<ArgumentException>(() => player.CurrentPistonIndex = index).Message);
        Assert.Equal((0, 1, 2), (player.CurrentAugerIndex, player.CurrentEngineIndex, player.CurrentPistonIndex));
    }

    [Fact]
    public void Equip_picks_the_slot_by_the_item_type()
    {
        var player = Player.CreatePlayer(items.Catalog);
        // The titan piston lands at index 3. Equipping it by index alone must change the piston
        // slot and release the default piston at 2, which stays in the inventory and so brings the
        // piston count to 2.
        var index = player.AddInventoryItem(items.TitanPiston.CreateComponent(0));
        player.SetInventoryItemCurrent(index);
        Assert.Equal(index, player.CurrentPistonIndex);
        Assert.True(player.IsInventoryItemEquipped(index));
        Assert.False(player.IsInventoryItemEquipped(2));
        Assert.Equal(2, player.CountInventoryItemsOfType(DrillComponentType.Piston));
        Assert.Equal(1, player.CountInventoryItemsOfType(DrillComponentType.Auger));
    }

    [Fact]
    public void Record_only_grows_and_recipes_are_kept_once()
    {
        var player = Player.CreatePlayer(items.Catalog);
        // An equal value and a lower one both leave the record at 50.
        player.UpdateRecordIfBeaten(50f);
        player.UpdateRecordIfBeaten(50f);
        player.UpdateRecordIfBeaten(20f);
        Assert.Equal(50f, player.Record);

        player.AddRecipe(items.TitanPiston);
        player.AddRecipe(items.LuckyAuger);
        player.AddRecipe(items.TitanPiston);
        // The repeated titan piston adds nothing, and recipes keep the order in which they were
        // first learned, also in the saved data.
        Assert.Equal(["titan_piston", "lucky_auger"], player.KnownRecipes);
        Assert.True(player.IsRecipeKnown(items.TitanPiston));
        Assert.False(player.IsRecipeKnown(items.BasicAuger));
        Assert.Equal(["titan_piston", "lucky_auger"], ProfileRecord.ToData(player).knownRecipes!);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_debug_profile_has_everything_at_its_best(bool debugBuild, bool designerMode)
    {
        // Either flag alone is enough to get a debug profile; the result is nullable, hence the
        // null-forgiving operator.
        var player = Player.TryCreateGodPlayer(items.Catalog, new Quorvex.Engine.BuildInfo(debugBuild, designerMode))!;
        Assert.All(items.Catalog.Crystals, c => Assert.Equal(2000, player.Crystals[c]));
        Assert.Equal(2000, player.NonCrystals[items.Dust]);
        // The 2000 granted come on top of the 32 that a new profile starts with.
        Assert.Equal(2032, player.NonCrystals[items.Alloy]);
        Assert.Equal(3 + items.Catalog.Components.Count, player.CurrentInventorySize);
        // The catalogue's components follow the three defaults, so they begin at index 3; the
        // defaults stay equipped.
        Assert.All(Enumerable.Range(3, items.Catalog.Components.Count), i => Assert.All(player.GetInventoryItem(i).EffectEffectivnesses, v => Assert.Equal(100, v)));
        Assert.Equal((0, 1, 2), (player.CurrentAugerIndex, player.CurrentEngineIndex, player.CurrentPistonIndex));
        Assert.Empty(player.KnownRecipes);
    }
}
