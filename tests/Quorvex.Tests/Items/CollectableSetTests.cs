/*
 * Pins down the counting rules of CollectableSet, using crystals from ItemFixture. The tests add
 * and subtract amounts, then read the counts back through the indexer or ToArrays. Limits,
 * refusals and the exact error texts are covered, as is FromArrays, which takes ids and counts in
 * parallel arrays. xUnit builds a new instance for each case, so every case starts from an empty
 * set.
 */
using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Tests.Items;

public class CollectableSetTests
{
    private readonly ItemFixture items = new();
    private readonly CollectableSet<CrystalAsset> set = new();

    /// <summary>
    /// Adding 0 of a new crystal makes no entry, but an entry that falls to 0 stays. Jade goes 5 +
    /// 1 - 6 = 0 and keeps its place ahead of amber, since a second addition does not move it.
    /// Reading ruby, which has no entry, gives 0.
    /// </summary>
    [Fact]
    public void Entries_keep_the_order_of_first_addition_and_stay_at_zero()
    {
        set.Add(items.Ruby, 0);
        set.ToArrays(out var none, out var noCounts);
        Assert.Empty(none);
        Assert.Empty(noCounts);

        set.Add(items.Jade, 5);
        set.Add(items.Amber, 2);
        set.Add(items.Jade, 1);
        set.Sub(items.Jade, 6);
        set.Sub(items.Amber, 0);
        set.ToArrays(out var ids, out var counts);
        Assert.Equal(["jade", "amber"], ids);
        Assert.Equal([0, 2], counts);
        Assert.Equal([new(items.Jade, 0), new KeyValuePair<CrystalAsset, int>(items.Amber, 2)], set);
        Assert.Equal(0, set[items.Ruby]);
    }

    /// <summary>
    /// Plain int addition would wrap: int.MaxValue - 5 plus 10 comes out negative. The row adding 5
    /// lands exactly on the limit, and the fourth row puts the large number on the added side.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 5, int.MaxValue)]
    [InlineData(1, int.MaxValue, int.MaxValue)]
    [InlineData(10, 20, 30)]
    public void Counts_stop_at_the_top_instead_of_overflowing(int held, int added, int expected)
    {
        set.Add(items.Amber, held);
        set.Add(items.Amber, added);
        Assert.Equal(expected, set[items.Amber]);
    }

    [Theory]
    [InlineData(25, 25, true, "")]
    [InlineData(24, 25, false, "24-25")]
    [InlineData(3, 25, false, "3-25")]
    [InlineData(0, 1, false, "0-1")]
    public void Sub_refuses_to_overdraw(int held, int taken, bool succeeds, string tail)
    {
        set.Add(items.Amber, held);
        if (succeeds)
        {
            set.Sub(items.Amber, taken);
            Assert.Equal(held - taken, set[items.Amber]);
            return;
        }

        // The message ends with held and taken, as in "24-25", and the count must be the same
        // after the throw.
        var error = Assert.Throws<InvalidOperationException>(() => set.Sub(items.Amber, taken));
        Assert.Equal("The attempt to subtract greater number of collectables than player has. " + tail, error.Message);
        Assert.Equal(held, set[items.Amber]);
    }

    [Fact]
    public void Negative_amounts_are_refused_and_change_nothing()
    {
        set.Add(items.Amber, 4);
        var add = Assert.Throws<ArgumentOutOfRangeException>(() => set.Add(items.Amber, -1));
        var sub = Assert.Throws<ArgumentOutOfRangeException>(() => set.Sub(items.Amber, -1));
        // The whole message is compared, so the exception cannot carry a parameter name: .NET
        // would append it to the text.
        Assert.Equal("The attempt to add number < 0 of collectables.", add.Message);
        Assert.Equal("The attempt to subtract number < 0 of collectables.", sub.Message);
        Assert.Equal(4, set[items.Amber]);
        Assert.Equal(1, set.Count);
    }

    /// <summary>
    /// One row per kind of damage: an id the provider lacks, a repeated id, arrays of unequal
    /// length and a negative count. Each must name the offending id or numbers in an
    /// InvalidDataException.
    /// </summary>
    [Theory]
    [InlineData(new[] { "amber", "nope" }, new[] { 1, 2 }, "Unknown id \"nope\".")]
    [InlineData(new[] { "amber", "amber" }, new[] { 1, 2 }, "Repeated id \"amber\".")]
    [InlineData(new[] { "amber" }, new[] { 1, 2 }, "1 ids but 2 counts.")]
    [InlineData(new[] { "amber" }, new[] { -3 }, "Negative count -3 of \"amber\".")]
    public void FromArrays_treats_ids_it_cannot_place_as_damage(string[] ids, int[] counts, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => set.FromArrays(ids, counts, items.Catalog.CrystalProvider));
        Assert.Equal(message, error.Message);
    }
}
