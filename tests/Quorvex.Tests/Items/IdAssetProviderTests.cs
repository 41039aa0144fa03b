/*
 * Checks how the catalogue's providers find assets by id, by reference, by index and by recipe,
 * and which messages their validation logs. The lookups mostly run against the small catalogue of
 * ItemFixture, while tests that need clashing ids, gaps or bad defaults build their own provider
 * or catalogue. xUnit creates the test class anew for each test, so no test sees another's
 * fixture. Validation tests pass in a log from ItemFixture.Log and compare the lines it collected,
 * order included.
 */
using Quorvex.Engine;
using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Tests.Items;

public class IdAssetProviderTests
{
    private readonly ItemFixture items = new();

    [Fact]
    public void Lookups_take_the_first_entry_and_compare_ids_exactly()
    {
        // Two crystals share the id "amber" and differ in dust only, so Assert.Same on the
        // instance is what shows that the earlier one wins.
        var first = ItemFixture.Crystal("amber", 1);
        var second = ItemFixture.Crystal("amber", 2);
        var upper = ItemFixture.Crystal("Amber", 3);
        var provider = new CrystalProvider([first, second, upper]);

        Assert.Same(first, provider.FindAsset("amber"));
        Assert.Same(upper, provider.FindAsset("Amber"));
        Assert.Null(provider.FindAsset("AMBER"));
        Assert.False(provider.TryFindAsset("jade", out var none));
        Assert.Null(none);
        Assert.True(provider.ContainsAsset("Amber"));
        Assert.False(provider.ContainsAsset("jade"));
    }

    [Fact]
    public void ContainsAsset_by_object_ignores_an_equal_id()
    {
        var provider = items.Catalog.CrystalProvider;
        Assert.True(provider.ContainsAsset(items.Amber));
        // This crystal has the id and dust of items.Amber but is another instance, so the overload
        // that takes an object must compare references, unlike the one that takes an id.
        Assert.False(provider.ContainsAsset(ItemFixture.Crystal("amber", 1)));
    }

    [Fact]
    public void Non_crystal_catalogue_is_dust_then_alloy()
    {
        var provider = items.Catalog.NonCrystalProvider;
        Assert.Equal(2, provider.AssetsCount);
        Assert.Same(items.Dust, provider[0]);
        Assert.Same(items.Alloy, provider[1]);
        Assert.Same(items.Dust, provider.CrystalDust);
        Assert.Same(items.Alloy, provider.ReviveAlloy);
        var visited = new List<NonCrystalAsset>();
        provider.ForEachAsset(visited.Add);
        Assert.Equal([items.Dust, items.Alloy], visited);
    }

    [Fact]
    public void FindByRecipe_ignores_order_and_refuses_invalid_recipes()
    {
        var components = items.Catalog.DrillComponentAssetProvider;

        // BasicAuger is (amber, jade, ruby); LuckyAuger lists the same crystals later and never wins.
        Assert.Same(items.BasicAuger, components.FindByRecipe(new(items.Ruby, items.Amber, items.Jade)));
        Assert.Same(items.TitanPiston, components.FindByRecipe(new(items.Diamond, items.Jade, items.Ruby)));
        // A repeated crystal or an empty slot gives null, not an exception, so callers can pass a
        // half-filled recipe.
        Assert.Null(components.FindByRecipe(new(items.Amber, items.Amber, items.Ruby)));
        Assert.Null(components.FindByRecipe(new(items.Amber, items.Jade, null)));
    }

    [Fact]
    public void Encyclopaedia_validation_names_each_missing_entry_and_each_entry_without_a_tip()
    {
        var (log, lines) = ItemFixture.Log();
        var noTip = new CrystalAsset { Name = "C", Id = "c" };
        // Positions in the messages count from zero: the null is item 1 and noTip, which leaves
        // HasTip unset, is item 2. The null does not stop the check of what follows it.
        new WikiInteractableAssetProvider([items.Amber, null, noTip]).Validate(log);
        Assert.Equal([(LogLevel.Error, "Item 1 was not set."), (LogLevel.Error, "Item 2 has no tip!")], lines);

        lines.Clear();
        new WikiInteractableAssetProvider([]).Validate(log);
        Assert.Empty(lines);
    }

    [Fact]
    public void Catalogue_validation_reports_defaults_that_cannot_start_a_profile()
    {
        var (log, lines) = ItemFixture.Log();
        // The sound catalogue must log nothing, so the lines compared below come from the broken
        // one alone.
        items.Catalog.OnValidate(log);
        Assert.Empty(lines);

        // Each fault shows once: BasicPiston has the right type but is not in Components,
        // BasicEngine is listed but is no Auger, and "amber" occurs twice. DefaultEngine is valid
        // and adds no line.
        var broken = new ItemCatalog
        {
            Name = "Broken",
            Crystals = [items.Amber, ItemFixture.Crystal("amber", 4)],
            CrystalDust = items.Dust,
            ReviveAlloy = items.Alloy,
            Components = [items.BasicAuger, items.BasicEngine],
            DefaultAuger = items.BasicEngine,
            DefaultEngine = items.BasicEngine,
            DefaultPiston = items.BasicPiston,
        };
        broken.OnValidate(log);
        Assert.Equal(
            [
                "Catalogue (Broken): DefaultPiston (BasicPiston) is not in the component list.",
                "Catalogue (Broken): DefaultAuger (BasicEngine) is not of type Auger.",
                "Catalogue (Broken): the crystal id \"amber\" is used more than once.",
            ],
            lines.Select(l => l.Text));
    }
}
