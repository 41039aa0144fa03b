/*
 * Checks the profile save from both ends: what Player.Save writes, and what
 * Player.LoadOrCreatePlayer makes of good, old, damaged and random files. Most tests build bytes
 * from FullProfile or a hand-made record, put them at the save path, load, and look at the player,
 * the notices and the log. A load ends in one of two ways: a usable profile, with odd values
 * mended under a warning, or a new profile with the old file kept under another name.
 * LegacyFormatter stands on the other side of the format, to show that files can be read in both
 * directions. AssertSetAside holds the checks for the second ending.
 */
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Items;

namespace Quorvex.Tests.Persistent;

/// <summary>
/// xUnit creates an instance for each test case, so folder, notices and log start empty and counts
/// such as DamagedSaves can be compared with exact numbers.
/// </summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly ItemFixture items = new();
    private readonly TempDataFolder temp = new();
    private readonly SaveNotices notices = new();
    private readonly EngineLog log;
    private readonly List<(LogLevel Level, string Text)> lines;

    public SaveFileTests()
    {
        (log, lines) = ItemFixture.Log();
    }

    public void Dispose() => temp.Dispose();

    /// <summary>A profile that touches every member: crystals out of catalogue order, a zero count, repeated components.</summary>
    private Player FullProfile()
    {
        // A created player already holds three components at indices 0 to 2, so the ones added
        // below take 3, 4 and 5.
        var player = Player.CreatePlayer(items.Catalog);
        player.UpdateRecordIfBeaten(1234.5f);
        player.Crystals.Add(items.Diamond, 3);
        player.Crystals.Add(items.Amber, 40);
        player.Crystals.Add(items.Jade, 5);
        // Taking away all 5 leaves jade in the collection with a count of 0, and the entry has to
        // survive saving.
        player.Crystals.Sub(items.Jade, 5);
        player.NonCrystals.Add(items.Dust, 77);
        player.AddRecipe(items.TitanPiston);
        player.AddRecipe(items.LuckyAuger);
        player.AddInventoryItem(items.TitanPiston.CreateComponent([30, 100]));
        player.AddInventoryItem(items.LuckyAuger.CreateComponent([70]));
        player.AddInventoryItem(items.TitanPiston.CreateComponent([10, 0]));
        // Equips the second titan piston, not the first, so a load that mixed up equal kinds would
        // show. Index 4 is the lucky auger.
        player.CurrentPistonIndex = 5;
        player.CurrentAugerIndex = 4;
        return player;
    }

    /// <summary>
    /// Compares the stored form field by field. The arrays are compared in order, so a profile with
    /// the same contents in another order fails.
    /// </summary>
    private static void AssertSameProfile(PlayerData expected, PlayerData actual)
    {
        Assert.Equal(expected.record, actual.record);
        Assert.Equal(expected.crystalIds, actual.crystalIds);
        Assert.Equal(expected.crystalCounts, actual.crystalCounts);
        Assert.Equal(expected.nonCrystalIds, actual.nonCrystalIds);
        Assert.Equal(expected.nonCrystalCounts, actual.nonCrystalCounts);
        Assert.Equal(expected.knownRecipes, actual.knownRecipes);
        Assert.Equal(
            (expected.currentAugerIndex, expected.currentEngineIndex, expected.currentPistonIndex),
            (actual.currentAugerIndex, actual.currentEngineIndex, actual.currentPistonIndex));
        Assert.Equal(expected.inventoryItemIds, actual.inventoryItemIds);
        Assert.Equal(expected.inventoryItemEffectivnesses, actual.inventoryItemEffectivnesses);
    }

    [Fact]
    public void Save_then_load_keeps_every_value_and_every_order()
    {
        var saved = FullProfile();
        saved.Save(temp.Folder);
        var loaded = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);

        AssertSameProfile(ProfileRecord.ToData(saved), ProfileRecord.ToData(loaded));
        // Crystals keep the order in which they were added, and the emptied jade is still listed.
        Assert.Equal(["diamond", "amber", "jade"], loaded.Crystals.Select(e => e.Key.Id));
        // Items 3 and 5 are of the same kind but must load as two objects, each with its own
        // effect values.
        Assert.NotSame(loaded.GetInventoryItem(3), loaded.GetInventoryItem(5));
        Assert.Same(items.TitanPiston, loaded.CurrentPiston.Asset);
        Assert.Equal(0, notices.DamagedSaves);
        Assert.Empty(lines);
        // The save is the one file in the folder, so no temporary file was left behind.
        Assert.Equal([Player.LocalFilePath], temp.Files());
    }

    [Fact]
    public void The_legacy_formatter_reads_our_file_with_the_same_values()
    {
        var data = ProfileRecord.ToData(FullProfile());
        var legacy = LegacyFormatter.Read(PlayerDataWriter.Write(data));
        AssertSameProfile(data, ToGame(legacy));

        // A new PlayerData has empty arrays but no recipe list, and the two must stay distinct in
        // the file: empty arrays read back as empty, the missing list as null.
        var empty = LegacyFormatter.Read(PlayerDataWriter.Write(new PlayerData()));
        Assert.NotNull(empty.crystalIds);
        Assert.Empty(empty.crystalIds);
        Assert.NotNull(empty.inventoryItemEffectivnesses);
        Assert.Null(empty.knownRecipes);
    }

    public static TheoryData<string> LegacyCases => new() { "repeated strings", "no known recipes", "empty arrays", "27 items" };

    [Theory]
    [MemberData(nameof(LegacyCases))]
    public void Our_loader_reads_files_the_legacy_formatter_wrote(string name)
    {
        // One string object is used for the recipe and both items; equal text in separate objects
        // would not make the formatter write references.
        var id = "titan_piston";
        // The default arm is the case with 27 items: 3 basic ones and 24 augers, with index 26
        // equipping the last. Effect values run from 0 to 100 in tens and start over, so i = 10
        // gives 100 and i = 11 gives 0.
        var legacy = name switch
        {
            // The same string objects everywhere, so the formatter writes references to them.
            "repeated strings" => new LegacyPlayerData
            {
                record = 9.75f,
                crystalIds = ["amber", "ruby"],
                crystalCounts = [1, 0],
                nonCrystalIds = ["alloy", "dust"],
                nonCrystalCounts = [32, 5],
                knownRecipes = [id],
                currentAugerIndex = 0,
                currentEngineIndex = 1,
                currentPistonIndex = 4,
                inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston", id, id],
                inventoryItemEffectivnesses = [[0], [0], [0], [10, 20], [30, 40]],
            },
            "no known recipes" => new LegacyPlayerData
            {
                knownRecipes = null,
                currentEngineIndex = 1,
                currentPistonIndex = 2,
                inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston"],
                inventoryItemEffectivnesses = [[50], [60], [70]],
            },
            "empty arrays" => new LegacyPlayerData
            {
                knownRecipes = [],
                currentEngineIndex = 1,
                currentPistonIndex = 2,
                inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston"],
                inventoryItemEffectivnesses = [[0], [0], [0]],
            },
            _ => new LegacyPlayerData
            {
                currentAugerIndex = 26,
                currentEngineIndex = 1,
                currentPistonIndex = 2,
                knownRecipes = ["lucky_auger"],
                inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston", .. Enumerable.Repeat("lucky_auger", 24)],
                inventoryItemEffectivnesses = [[0], [0], [0], .. Enumerable.Range(0, 24).Select(i => new[] { i % 11 * 10 })],
            },
        };
        File.WriteAllBytes(temp.SavePath, LegacyFormatter.Write(legacy));

        // The decoded record is compared before a Player is built, so a failure here points at the
        // reader and a later one at the step from record to profile.
        var data = BinaryDataUtility.LoadData(temp.Folder, Player.LocalFilePath);
        Assert.NotNull(data);
        AssertSameProfile(ToGame(legacy), data);

        var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        Assert.Equal(0, notices.DamagedSaves);
        Assert.Equal(legacy.inventoryItemIds!.Length, player.CurrentInventorySize);
        // A save without a recipe list loads as a profile that knows none.
        Assert.Equal(legacy.knownRecipes ?? [], player.KnownRecipes);
    }

    [Fact]
    public void A_file_that_holds_another_class_gives_none_and_is_kept_aside()
    {
        var bytes = LegacyFormatter.Write(new SomethingElse());
        File.WriteAllBytes(temp.SavePath, bytes);
        // LoadData just answers null and leaves the file in place; it is LoadOrCreatePlayer below
        // that sets it aside, so exactly one notice is expected.
        Assert.Null(BinaryDataUtility.LoadData(temp.Folder, Player.LocalFilePath));

        var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        Assert.Equal(3, player.CurrentInventorySize);
        AssertSetAside(bytes);
    }

    [SkippableFact]
    public void A_damaged_save_behind_a_link_is_kept_beside_its_target_and_the_next_save_goes_through_the_link()
    {
        Skip.If(OperatingSystem.IsWindows(), "Symbolic links behave this way only on Unix-like systems.");
        var synced = Path.Combine(temp.Folder.Path, "synced");
        Directory.CreateDirectory(synced);
        var target = Path.Combine(synced, "profile.bin");
        File.WriteAllText(target, "not a save");
        File.CreateSymbolicLink(temp.SavePath, target);

        var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);

        var notice = Assert.Single(notices.Pending);
        // The kept file lies next to the link's target, in the synced folder, and not next to the
        // link.
        Assert.StartsWith(target + ".damaged-", notice.KeptPath, StringComparison.Ordinal);
        Assert.Equal("not a save", File.ReadAllText(notice.KeptPath!));
        // The link still names its target although the file there was moved away, so the next save
        // can write through it.
        Assert.Equal(target, new FileInfo(temp.SavePath).LinkTarget);
        player.UpdateRecordIfBeaten(321f);
        Assert.True(player.Save(temp.Folder));
        // Had the save replaced the link by a plain file, LinkTarget would be null here.
        Assert.Equal(target, new FileInfo(temp.SavePath).LinkTarget);
        Assert.Equal(321f, Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log).Record);
    }

    public static TheoryData<string> UnreadableCases => new()
    {
        "empty", "not nrbf", "truncated", "unknown crystal id", "unknown component id", "repeated id", "unpaired arrays",
        "absent inventory", "another class inside", "no auger at all", "a missing crystal id", "a missing effect list",
        "a missing recipe id", "unpaired inventory arrays",
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void An_unreadable_file_is_kept_beside_the_original_and_a_new_profile_is_used(string name)
    {
        var good = ProfileRecord.ToData(FullProfile());
        // Each arm spoils one thing in an otherwise full profile. Lucky_auger differs from a known
        // id by its capital alone, so ids are matched by case. The cut of 40 bytes takes off the
        // end of the file, and the unpaired cases leave ids and values with different lengths.
        var bytes = name switch
        {
            "empty" => [],
            "not nrbf" => "{\"record\": 12}"u8.ToArray(),
            "truncated" => PlayerDataWriter.Write(good)[..^40],
            "unknown crystal id" => PlayerDataWriter.Write(With(good, d => d.crystalIds[0] = "onyx")),
            "unknown component id" => PlayerDataWriter.Write(With(good, d => d.inventoryItemIds[4] = "Lucky_auger")),
            "repeated id" => PlayerDataWriter.Write(With(good, d => d.nonCrystalIds = ["alloy", "alloy"])),
            "unpaired arrays" => PlayerDataWriter.Write(With(good, d => d.crystalCounts = [1])),
            "absent inventory" => LegacyFormatter.Write(new LegacyPlayerData { inventoryItemIds = null, inventoryItemEffectivnesses = null }),
            "another class inside" => LegacyFormatter.Write(new LegacyPlayerDataWithExtra()),
            "a missing crystal id" => PlayerDataWriter.Write(With(good, d => d.crystalIds[1] = null!)),
            "a missing effect list" => PlayerDataWriter.Write(With(good, d => d.inventoryItemEffectivnesses[3] = null!)),
            "a missing recipe id" => PlayerDataWriter.Write(With(good, d => d.knownRecipes = ["titan_piston", null!])),
            "unpaired inventory arrays" => PlayerDataWriter.Write(With(good, d => d.inventoryItemEffectivnesses = d.inventoryItemEffectivnesses[..^1])),
            _ => PlayerDataWriter.Write(With(good, d =>
            {
                // Without an auger there is nothing to equip in that slot, so this cannot be
                // mended by choosing another index, and the whole file is refused.
                d.inventoryItemIds = ["basic_engine", "basic_piston"];
                d.inventoryItemEffectivnesses = [[0], [0]];
            })),
        };
        File.WriteAllBytes(temp.SavePath, bytes);

        var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        // Three components mark the new profile; the spoiled one was built from six.
        Assert.Equal(3, player.CurrentInventorySize);
        Assert.Equal(32, player.NonCrystals[items.Alloy]);
        AssertSetAside(bytes);
    }

    // Every entry is one the loader would take, so only the length decides: a bound on what a profile can hold.
    [Theory]
    [InlineData("known recipes", PlayerDataReader.MaxArrayLength, true)]
    [InlineData("known recipes", PlayerDataReader.MaxArrayLength + 1, false)]
    [InlineData("one effect list", PlayerDataReader.MaxArrayLength, true)]
    [InlineData("one effect list", PlayerDataReader.MaxArrayLength + 1, false)]
    public void Arrays_up_to_the_bound_load_and_a_longer_one_sets_the_file_aside(string array, int length, bool loads)
    {
        // The recipe entries are all the same valid id and the effect values all 0, so neither
        // content is a reason to refuse the file.
        var data = With(ProfileRecord.ToData(FullProfile()), d =>
        {
            if (array == "known recipes")
                d.knownRecipes = Enumerable.Repeat("titan_piston", length).ToArray();
            else
                d.inventoryItemEffectivnesses[3] = new int[length];
        });
        var bytes = PlayerDataWriter.Write(data);
        File.WriteAllBytes(temp.SavePath, bytes);

        var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        if (!loads)
        {
            Assert.Equal(3, player.CurrentInventorySize);
            AssertSetAside(bytes);
            return;
        }

        Assert.Equal(0, notices.DamagedSaves);
        // Six items show that the saved profile was used. What is over-long but within the bound
        // is reduced: the repeated recipe counts once, and the titan piston keeps two of its
        // effect values.
        Assert.Equal(6, player.CurrentInventorySize);
        if (array == "known recipes")
            Assert.Equal(["titan_piston"], player.KnownRecipes);
        else
            Assert.Equal([0, 0], player.GetInventoryItem(3).EffectEffectivnesses);
    }

    [Fact]
    public void Stored_values_that_would_break_a_run_are_mended_with_a_warning()
    {
        var data = With(ProfileRecord.ToData(FullProfile()), d =>
        {
            // Four values are spoiled, for the four warnings expected below. A list that is too
            // long loses its tail, one that is too short is filled with 0, and a bad equipped
            // index falls back to the basic item of that kind: 99 becomes 0 and 2 becomes 1. The
            // piston's index, 5, is valid and stays.
            d.inventoryItemEffectivnesses[3] = [40, 50, 60]; // titan piston has two effects
            d.inventoryItemEffectivnesses[4] = [];           // lucky auger has one
            d.currentAugerIndex = 99;
            d.currentEngineIndex = 2;                        // a piston
        });
        File.WriteAllBytes(temp.SavePath, PlayerDataWriter.Write(data));

        var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        Assert.Equal(0, notices.DamagedSaves);
        Assert.Equal([40, 50], player.GetInventoryItem(3).EffectEffectivnesses);
        Assert.Equal([0], player.GetInventoryItem(4).EffectEffectivnesses);
        Assert.Equal((0, 1, 5), (player.CurrentAugerIndex, player.CurrentEngineIndex, player.CurrentPistonIndex));
        Assert.Equal(4, lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Saves/full-profile.qxsave is <see cref="FullProfile"/> as an earlier build wrote it (before the file
    /// code moved out of the profile): it must load to the same profile, and be written back byte for byte.
    /// </summary>
    [Fact]
    public void A_save_an_earlier_build_wrote_loads_the_same_and_is_written_back_unchanged()
    {
        var earlier = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Persistent", "Saves", "full-profile.qxsave"));
        File.WriteAllBytes(temp.SavePath, earlier);

        var loaded = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        AssertSameProfile(ProfileRecord.ToData(FullProfile()), ProfileRecord.ToData(loaded));
        Assert.Empty(lines);

        Assert.True(loaded.Save(temp.Folder));
        // Byte equality is stricter than equal values: a change in the order or form of what is
        // written fails here even when the result would still load.
        Assert.Equal(earlier, File.ReadAllBytes(temp.SavePath));
        // Also writes the profile built in code, so FullProfile and the stored file must change
        // together.
        Assert.Equal(earlier, PlayerDataWriter.Write(ProfileRecord.ToData(FullProfile())));
        Assert.Equal([Player.LocalFilePath], temp.Files());
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_file_loadable()
    {
        var first = FullProfile();
        first.Save(temp.Folder);
        var second = FullProfile();
        // Gives the second profile a higher record, so that the two differ and the final
        // comparison can tell which one is on disk.
        second.UpdateRecordIfBeaten(99999f);

        // The hook throws just before the rename, when the new contents have not yet taken the
        // place of the old file.
        temp.Folder.Writer = new AtomicFile(beforeRename: _ => throw new IOException("disk unplugged"));
        Assert.False(second.Save(temp.Folder));
        // Save reports the failure by returning false and setting this flag; the exception does
        // not reach the caller.
        Assert.True(temp.Folder.Health.ProgressNotSaved);
        temp.Folder.Writer = AtomicFile.Plain;

        // The failed attempt must not leave its unfinished file in the folder.
        Assert.Equal([Player.LocalFilePath], temp.Files());
        var loaded = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
        AssertSameProfile(ProfileRecord.ToData(first), ProfileRecord.ToData(loaded));
    }

    [Fact]
    public void Mutated_files_end_as_a_loaded_profile_or_a_file_set_aside()
    {
        // The fixed seed repeats the same sequence of mutations, so the case number in a failure
        // message leads back to the same bytes.
        var random = new Random(20240517);
        byte[][] seeds = [PlayerDataWriter.Write(ProfileRecord.ToData(FullProfile())), LegacyFormatter.Write(ToLegacy(ProfileRecord.ToData(FullProfile())))];
        var className = System.Text.Encoding.UTF8.GetBytes(LegacyFormatter.ClassName);
        // Values written over four bytes at random places, where they may land on a length: huge,
        // negative, or moderately large.
        int[] inflated = [int.MaxValue, 100_000_000, -1, 65_536, 4097, int.MinValue];
        var (loadedCount, setAside) = (0, 0);

        for (var i = 0; i < 3000; i++)
        {
            // The clone keeps the seed intact for later rounds. i % 2 picks the seed and i / 2 % 5
            // the mutation, so both seeds meet all five: i = 7 is the legacy file with case 3.
            // Each pair comes up 300 times.
            var bytes = (byte[])seeds[i % 2].Clone();
            switch (i / 2 % 5)
            {
                case 0: // bit flips
                    // Next leaves out its upper bound, so this flips one to three bits.
                    for (var n = random.Next(1, 4); n > 0; n--)
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    // The new length is between 0 and one less than the full length, so at least
                    // one byte is lost and the file may be empty.
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case 2: // a length or id overwritten
                    // The start is chosen at least four bytes before the end, so the integer fits.
                    BitConverter.TryWriteBytes(bytes.AsSpan(random.Next(bytes.Length - 4)), inflated[random.Next(inflated.Length)]);
                    break;
                case 3: // another root class
                    var at = bytes.AsSpan().IndexOf(className);
                    // Flips one of the lower seven bits in one byte of the root class name, so the
                    // name differs while the file's length and layout stay the same.
                    bytes[at + random.Next(className.Length)] ^= (byte)(1 << random.Next(7));
                    break;
                default:
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
            }

            File.WriteAllBytes(temp.SavePath, bytes);
            var before = notices.DamagedSaves;
            // Measured around the load alone. The limit is 4 MiB, so a length that claims millions
            // of entries must be refused before an array of that size is allocated.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var player = Player.LoadOrCreatePlayer(temp.Folder, items.Catalog, notices, log);
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 4 << 20);

            if (notices.DamagedSaves > before)
            {
                setAside++;
                Assert.False(File.Exists(temp.SavePath));
                // Notices are not taken in this loop, so Pending grows and its last entry belongs
                // to this round. The kept file is deleted to stop thousands of them from piling
                // up.
                Assert.Equal(bytes, File.ReadAllBytes(notices.Pending[^1].KeptPath!));
                File.Delete(notices.Pending[^1].KeptPath!);
            }
            else
            {
                loadedCount++;
                Assert.True(File.Exists(temp.SavePath));
            }

            // Whatever loaded can start a run: equipped slots hold their types, effect lists fit their kinds.
            Assert.Equal(DrillComponentType.Auger, player.CurrentAuger.Asset.ComponentType);
            Assert.Equal(DrillComponentType.Engine, player.CurrentEngine.Asset.ComponentType);
            Assert.Equal(DrillComponentType.Piston, player.CurrentPiston.Asset.ComponentType);
            for (var k = 0; k < player.CurrentInventorySize; k++)
                Assert.Equal(player.GetInventoryItem(k).Asset.EffectFactoriesCount, player.GetInventoryItem(k).MaxPossibleEffectsCount);

            // And only values a game could have made: a depth for a record, counts not below 0, effectiveness in the draw's range.
            Assert.True(float.IsFinite(player.Record) && player.Record >= 0f, $"case {i}: record {player.Record}");
            Assert.All(player.Crystals, e => Assert.True(e.Value >= 0, $"case {i}: {e.Key.Id} {e.Value}"));
            Assert.All(player.NonCrystals, e => Assert.True(e.Value >= 0, $"case {i}: {e.Key.Id} {e.Value}"));
            for (var k = 0; k < player.CurrentInventorySize; k++)
                Assert.All(player.GetInventoryItem(k).EffectEffectivnesses, v => Assert.InRange(v, DrillComponentAsset.MinEffectiveness, DrillComponentAsset.MaxEffectiveness));

            // Adding to whatever loaded never throws (a count may be at the top already).
            player.Crystals.Add(items.Amber, int.MaxValue);
            Assert.Equal(int.MaxValue, player.Crystals[items.Amber]);
        }

        // Both endings must occur at least once; otherwise the loop would have tested just one of
        // the two branches.
        Assert.InRange(loadedCount, 1, 2999);
        Assert.InRange(setAside, 1, 2999);
    }

    /// <summary>
    /// Expects exactly one damaged save in the test so far, and takes its notice from the queue, so
    /// it can be called once per test.
    /// </summary>
    private void AssertSetAside(byte[] bytes)
    {
        Assert.Equal(1, notices.DamagedSaves);
        var notice = Assert.Single(notices.Pending);
        Assert.Equal(temp.SavePath, notice.OriginalPath);
        Assert.StartsWith(temp.SavePath + ".damaged-", notice.KeptPath);
        Assert.False(File.Exists(temp.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(notice.KeptPath!));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains(notice.KeptPath!, StringComparison.Ordinal));
        Assert.True(notices.TryTake(out var taken));
        Assert.Same(notice, taken);
        // Taking the notice empties the queue but does not lower the count.
        Assert.Equal(1, notices.DamagedSaves);
    }

    /// <summary>
    /// Changes the object it is given and returns that same object, so the caller's data is altered
    /// too; it serves to make the change inside an expression.
    /// </summary>
    private static PlayerData With(PlayerData data, Action<PlayerData> change)
    {
        change(data);
        return data;
    }

    /// <summary>
    /// Copies references, so both records share their arrays. Arrays that are null in the legacy
    /// record stay null, as the ! does nothing at run time.
    /// </summary>
    private static PlayerData ToGame(LegacyPlayerData d) => new()
    {
        record = d.record,
        crystalIds = d.crystalIds!,
        crystalCounts = d.crystalCounts!,
        nonCrystalIds = d.nonCrystalIds!,
        nonCrystalCounts = d.nonCrystalCounts!,
        knownRecipes = d.knownRecipes,
        currentAugerIndex = d.currentAugerIndex,
        currentEngineIndex = d.currentEngineIndex,
        currentPistonIndex = d.currentPistonIndex,
        inventoryItemIds = d.inventoryItemIds!,
        inventoryItemEffectivnesses = d.inventoryItemEffectivnesses!,
    };

    /// <summary>
    /// The reverse of ToGame, again with shared arrays; it lets the mutation test start from a
    /// legacy file with the same contents as the current one.
    /// </summary>
    private static LegacyPlayerData ToLegacy(PlayerData d) => new()
    {
        record = d.record,
        crystalIds = d.crystalIds,
        crystalCounts = d.crystalCounts,
        nonCrystalIds = d.nonCrystalIds,
        nonCrystalCounts = d.nonCrystalCounts,
        knownRecipes = d.knownRecipes,
        currentAugerIndex = d.currentAugerIndex,
        currentEngineIndex = d.currentEngineIndex,
        currentPistonIndex = d.currentPistonIndex,
        inventoryItemIds = d.inventoryItemIds,
        inventoryItemEffectivnesses = d.inventoryItemEffectivnesses,
    };
}
