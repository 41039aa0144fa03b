/*
 * Checks the numbers written in the crystals' tips against the shipped catalogue. The constructor
 * loads the item data without a window or sound device and reads the English and Polish texts into
 * a table by key. Each test then goes through the crystals, picks the tips whose English wording
 * makes a claim, works out the true number from the data and looks for the phrase it should give
 * in both languages. A final count makes sure that some tips were really checked.
 */
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Items;

/// <summary>
/// What the crystals' tips claim, in both languages, against the shipped data: the dust a crystal is worth
/// and the recipes it goes into. Polish numbers are checked with the case and gender their noun takes.
/// </summary>
public sealed class CrystalTipTruthTests
{
    /// <summary>
    /// The index is the number itself, here and in the two Polish lists. They end at twelve, so a
    /// larger worth or recipe count fails with an index out of range until all three are extended.
    /// </summary>
    private static readonly string[] English =
        ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve"];

    // "wart" + an amount: two to four take the nominative plural, five and more the genitive plural.
    private static readonly string[] PolishWorth =
        ["zero jednostek", "jedną jednostkę", "dwie jednostki", "trzy jednostki", "cztery jednostki", "pięć jednostek", "sześć jednostek",
         "siedem jednostek", "osiem jednostek", "dziewięć jednostek", "dziesięć jednostek", "jedenaście jednostek", "dwanaście jednostek"];

    // "do … z … przepisów": both numbers in the genitive.
    private static readonly string[] PolishGenitive =
        ["zera", "jednego", "dwóch", "trzech", "czterech", "pięciu", "sześciu", "siedmiu", "ośmiu", "dziewięciu", "dziesięciu", "jedenastu", "dwunastu"];

    private readonly ItemCatalog catalog;
    private readonly Dictionary<string, (string En, string Pl)> texts = new(StringComparer.Ordinal);

    public CrystalTipTruthTests()
    {
        var assets = GameHarness.RepoAssets;
        var resources = new Resources(new AssetFolder(assets), new HeadlessRenderer(), new RecordingAudioDevice());
        var database = new AssetDatabase(new DataContext(new TypeRegistry(typeof(ItemCatalog).Assembly), resources));
        database.LoadFolder(Path.Combine(assets, "data"));
        catalog = database.Get<ItemCatalog>("ItemCatalog");
        foreach (var line in File.ReadAllLines(Path.Combine(assets, "translations.txt")).Skip(1))
        {
            // Blank lines, lines starting with '/' and lines without exactly three fields are
            // passed over, so a text with a semicolon of its own would be missing here. Of two
            // lines with the same key, the later wins.
            var f = line.Split(';');
            if (line.Length > 0 && line[0] != '/' && f.Length == 3)
                texts[f[0]] = (f[1], f[2]);
        }
    }

    /// <summary>
    /// Throws when a crystal has no "tip." line, so a missing tip fails both tests.
    /// </summary>
    private (string En, string Pl) Tip(CrystalAsset crystal) => texts["tip." + crystal.Name];

    /// <summary>
    /// Compares by reference, which works because recipes and crystals come out of the same
    /// database load. A crystal used in two slots still counts as one recipe.
    /// </summary>
    private static bool Holds(DrillComponentRecipe recipe, CrystalAsset crystal) =>
        ReferenceEquals(recipe.A, crystal) || ReferenceEquals(recipe.B, crystal) || ReferenceEquals(recipe.C, crystal);

    [Fact]
    public void A_tip_that_names_a_crystals_worth_in_dust_names_its_worth_in_both_languages()
    {
        var named = 0;
        foreach (var crystal in catalog.Crystals)
        {
            var (en, pl) = Tip(crystal);
            if (!en.Contains(" dust", StringComparison.Ordinal) || !en.Contains("worth", StringComparison.Ordinal))
                continue;
            named++;
            var n = crystal.DustEquivalent;
            Assert.Contains("worth " + English[n] + " dust", en, StringComparison.Ordinal);
            Assert.Contains("wart " + PolishWorth[n] + " pyłu", pl, StringComparison.Ordinal);
        }

        // If the tips were reworded, the filter above could skip them all and the test would pass
        // without checking anything.
        Assert.True(named >= 2, "the jade and ruby tips name their worth");
    }

    [Fact]
    public void A_tip_that_counts_the_recipes_a_crystal_goes_into_counts_them_from_the_data()
    {
        var counted = 0;
        var total = catalog.Components.Count;
        foreach (var crystal in catalog.Crystals)
        {
            var (en, pl) = Tip(crystal);
            var holding = catalog.Components.Where(c => Holds(c.Recipe, crystal)).ToList();
            // Has to come before the filter below: a tip saying "every recipe" need not contain "
            // recipes" and would be skipped.
            if (en.Contains("every recipe", StringComparison.Ordinal))
                Assert.True(holding.Count == total, $"{crystal.Name}: \"every recipe\", but {holding.Count} of {total} hold it");
            if (!en.Contains(" recipes", StringComparison.Ordinal) || !en.Contains(" of the ", StringComparison.Ordinal))
                continue;
            counted++;
            // With 7 of 12 recipes, the phrases are "seven of the twelve recipes" and "do siedmiu
            // z dwunastu przepisów".
            Assert.Contains(English[holding.Count] + " of the " + English[total] + " recipes", en, StringComparison.Ordinal);
            Assert.Contains("do " + PolishGenitive[holding.Count] + " z " + PolishGenitive[total] + " przepisów", pl, StringComparison.Ordinal);

            // "All three basic components among them": the components a new player starts with.
            if (en.Contains("all three basic components", StringComparison.Ordinal))
            {
                Assert.All(new[] { catalog.DefaultAuger, catalog.DefaultEngine, catalog.DefaultPiston }, c => Assert.Contains(c, holding));
                Assert.Contains("w tym do trzech podstawowych części", pl, StringComparison.Ordinal);
            }
        }

        Assert.True(counted >= 1, "the amber tip counts its recipes");
    }
}
