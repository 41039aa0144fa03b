/*
 * Guards the real item data against mistakes that the small fixture cannot show. The constructor
 * finds the repository's assets folder, wires an asset database to a headless renderer and a
 * recording audio device, and loads the data folder again for each test. The tests then check
 * validation, the exact roster and its numbers, the encyclopaedia with its translations, and a
 * save and load of the debug profile. The expected lists are written out by hand, so a deliberate
 * change to the data must be made here too.
 */
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Tests.Items;

/// <summary>
/// The shipped catalogue and everything it reaches, loaded as the game loads them: the whole data folder,
/// since encyclopaedia entries lead on to mini-games, game modes, spawn lists and sounds.
/// </summary>
public sealed class ShippedItemDataTests
{
    private readonly AssetDatabase database;

    public ShippedItemDataTests()
    {
        var assets = FindAssets();
        var resources = new Resources(new AssetFolder(assets), new HeadlessRenderer(), new RecordingAudioDevice());
        // The type registry is built from the assembly of ItemCatalog, where the types named in
        // the data are looked up.
        database = new AssetDatabase(new DataContext(new TypeRegistry(typeof(ItemCatalog).Assembly), resources));
        database.LoadFolder(Path.Combine(assets, "data"));
    }

    [Fact]
    public void The_data_loads_and_validates_without_errors()
    {
        var (log, lines) = ItemFixture.Log();
        Assert.Equal(0, database.Validate(log));
        // A zero from Validate is not enough: any line of another level than Message, such as a
        // warning, fails the test too.
        Assert.DoesNotContain(lines, l => l.Level != LogLevel.Message);
    }

    [Fact]
    public void The_catalogue_holds_the_roster()
    {
        var catalog = database.Get<ItemCatalog>("ItemCatalog");
        // Order counts as well as content, and the dust values on the next line run parallel to
        // these ids.
        Assert.Equal(["amber", "jade", "sapphire", "amethyst", "ruby", "topaz", "aquamarine", "diamond"], catalog.Crystals.Select(c => c.Id));
        Assert.Equal([1, 2, 3, 5, 8, 12, 18, 25], catalog.Crystals.Select(c => c.DustEquivalent));
        Assert.Equal(["dust", "alloy"], [catalog.NonCrystalProvider[0].Id, catalog.NonCrystalProvider[1].Id]);
        // Twelve components with four pistons and four augers leave four for the remaining types.
        Assert.Equal(12, catalog.Components.Count);
        Assert.Equal(4, catalog.Components.Count(c => c.ComponentType == DrillComponentType.Piston));
        Assert.Equal(4, catalog.Components.Count(c => c.ComponentType == DrillComponentType.Auger));
        Assert.Equal(
            ["BasicAuger", "BasicEngine", "BasicPiston"],
            [catalog.DefaultAuger.Name, catalog.DefaultEngine.Name, catalog.DefaultPiston.Name]);

        // Every recipe is found again from its crystals in another order, so no two share one.
        foreach (var component in catalog.Components)
        {
            var r = component.Recipe;
            // Turning (A, B, C) into (C, A, B) moves every crystal to another slot. As lookup
            // returns the first match, the later of two clashing components would get the earlier
            // one back and fail.
            Assert.Same(component, catalog.DrillComponentAssetProvider.FindByRecipe(new DrillComponentRecipe(r.C, r.A, r.B)));
            Assert.All(component.EffectFactories, f => Assert.NotNull(f.Target));
            Assert.NotNull(component.Icon);
            Assert.NotEmpty(component.VisualFrames);
        }

        Assert.All(catalog.WikiEntries, e => Assert.True(e!.HasTip));
        Assert.All(catalog.WikiEntries, e => Assert.NotNull(e!.Sprite));
        Assert.Equal(12, database.OfType<DrillParameterAsset>().Count());
        Assert.All(database.OfType<NonCrystalAsset>(), n => Assert.NotNull(n.Icon));
    }

    [Fact]
    public void The_encyclopaedia_lists_every_thing_met_underground_in_roster_order_with_its_tip_in_both_languages()
    {
        var catalog = database.Get<ItemCatalog>("ItemCatalog");
        // The order is part of the check: crystals by rising dust value, then the other things
        // met, then the two non-crystals.
        string[] roster =
        [
            "Amber", "Jade", "Sapphire", "Amethyst", "Ruby", "Topaz", "Aquamarine", "Diamond",
            "Rock", "Boulder", "MagmaPocket", "RepairKit", "Turbo", "CrystalRush", "LuckyCharm", "Gyro",
            "Sludge", "ShortCircuit", "QuestScroll", "AvoidSign", "ShieldOrb", "Portal", "FogCloud", "RockSlide",
            "CrystalDust", "ReviveAlloy",
        ];
        Assert.Equal(roster, catalog.WikiEntries.Select(e => e!.Name));

        // Every spawned thing of every game mode has its entry, so nothing met underground is missing.
        var listed = catalog.WikiEntries.ToHashSet();
        foreach (var asset in database.OfType<InteractableAsset>())
            Assert.Contains(asset, listed);

        // Rows are indexed by their first field, leaving out blank lines and comment lines that
        // start with '/'. ToDictionary throws on a repeated key, so that fails the test as well.
        var rows = File.ReadAllLines(Path.Combine(FindAssets(), "translations.txt"))
            .Where(l => l.Length > 0 && l[0] != '/')
            .Select(l => l.Split(';'))
            .ToDictionary(f => f[0]);
        foreach (var entry in catalog.WikiEntries)
        {
            Assert.True(rows.TryGetValue(entry!.TipKey, out var row), entry.TipKey);
            // Field 0 is the key, so only the texts after it must be non-blank.
            Assert.All(row.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text), entry.TipKey));
        }
    }

    [Fact]
    public void The_debug_profile_from_the_shipped_data_survives_a_save()
    {
        var catalog = database.Get<ItemCatalog>("ItemCatalog");
        using var temp = new Persistent.TempDataFolder();
        // With neither a debug build nor designer mode there is no debug profile, even with valid
        // data.
        Assert.Null(Player.TryCreateGodPlayer(catalog, new Quorvex.Engine.BuildInfo(false, false)));
        var player = Player.TryCreateGodPlayer(catalog, new Quorvex.Engine.BuildInfo(true, false));
        Assert.NotNull(player);
        player.Save(temp.Folder);
        var (log, _) = ItemFixture.Log();
        var notices = new Quorvex.Persistent.SaveNotices();
        var loaded = Player.LoadOrCreatePlayer(temp.Folder, catalog, notices, log);
        // No damaged save reported means that the file was read back as written. The size check
        // adds to this: the debug profile holds 3 + 12 = 15 items, while a freshly created one
        // would hold 3.
        Assert.Equal(0, notices.DamagedSaves);
        Assert.Equal(player.CurrentInventorySize, loaded.CurrentInventorySize);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries, so the tests do not depend on the working
    /// directory. A folder named assets counts only if it contains data/catalogs; otherwise the
    /// search goes on to the parent, and it throws once the root has been passed.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data", "catalogs")))
                return candidate;
        }

        throw new DirectoryNotFoundException("No assets folder with item data above " + AppContext.BaseDirectory);
    }
}
