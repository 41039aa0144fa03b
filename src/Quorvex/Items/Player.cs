using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Game.Interactables;
using Quorvex.Persistent;

namespace Quorvex.Items;

/// <summary>
/// What survives between runs: the record, the collectables, the owned components with the three
/// equipped ones, and the recipes used. Lives in one save file; whoever loads a profile owns it.
/// </summary>
public sealed class Player
{
    public const string LocalFilePath = "QX2Player.qxsave";
    public const string DamagedSuffix = ProfileFile.DamagedSuffix;
    public const int MaxInventorySize = 27;

    public const string AugerFailMessage = "Failed to set current auger.";
    public const string EngineFailMessage = "Failed to set current engine.";
    public const string PistonFailMessage = "Failed to set current piston.";
    public const string InventoryFullMessage = "Inventory reached maximum size. Cannot add more items.";

    private readonly List<DrillComponent> inventory = [];
    private readonly List<string> knownRecipes = [];
    private readonly HashSet<string> knownRecipeSet = new(StringComparer.Ordinal);
    private int currentAugerIndex;
    private int currentEngineIndex;
    private int currentPistonIndex;

    private Player()
    {
    }

    public float Record { get; private set; }

    public CollectableSet<CrystalAsset> Crystals { get; } = new();

    public CollectableSet<NonCrystalAsset> NonCrystals { get; } = new();

    public int CurrentInventorySize => inventory.Count;

    /// <summary>Ids of the component kinds produced at least once, in the order of first production.</summary>
    public IReadOnlyList<string> KnownRecipes => knownRecipes;

    public int CurrentAugerIndex
    {
        get => currentAugerIndex;
        set => currentAugerIndex = CheckedIndex(value, DrillComponentType.Auger, AugerFailMessage);
    }

    public int CurrentEngineIndex
    {
        get => currentEngineIndex;
        set => currentEngineIndex = CheckedIndex(value, DrillComponentType.Engine, EngineFailMessage);
    }

    public int CurrentPistonIndex
    {
        get => currentPistonIndex;
        set => currentPistonIndex = CheckedIndex(value, DrillComponentType.Piston, PistonFailMessage);
    }

    public DrillComponent CurrentAuger => inventory[currentAugerIndex];

    public DrillComponent CurrentEngine => inventory[currentEngineIndex];

    public DrillComponent CurrentPiston => inventory[currentPistonIndex];

    /// <summary>
    /// The stored profile, or a new one when there is none. A file that cannot be used is set aside
    /// with a notice rather than stopping the game. A new profile is not saved here.
    /// </summary>
    public static Player LoadOrCreatePlayer(DataFolder dataFolder, ItemCatalog catalog, SaveNotices notices, EngineLog log) =>
        ProfileFile.Load(dataFolder, catalog, notices, log) ?? CreatePlayer(catalog);

    /// <summary>A new profile: the three default components equipped and 32 revive alloy.</summary>
    public static Player CreatePlayer(ItemCatalog catalog)
    {
        var components = catalog.DrillComponentAssetProvider;
        var player = new Player();
        player.inventory.Add(components.DefaultAuger.CreateComponent(0));
        player.CurrentAugerIndex = 0;
        player.inventory.Add(components.DefaultEngine.CreateComponent(0));
        player.CurrentEngineIndex = 1;
        player.inventory.Add(components.DefaultPiston.CreateComponent(0));
        player.CurrentPistonIndex = 2;
        player.NonCrystals.Add(catalog.NonCrystalProvider.ReviveAlloy, 32);
        return player;
    }

    /// <summary>
    /// A profile with plenty of everything, only in a debug build or in designer mode (the running
    /// program's build facts, so a test build of either kind answers alike); not saved here.
    /// </summary>
    public static Player? TryCreateGodPlayer(ItemCatalog catalog, BuildInfo build)
    {
        if (!(build.IsDebugBuild || build.IsDesignerMode))
            return null;
        var player = CreatePlayer(catalog);
        catalog.CrystalProvider.ForEachAsset(crystal => player.Crystals.Add(crystal, 2000));
        catalog.NonCrystalProvider.ForEachAsset(nonCrystal => player.NonCrystals.Add(nonCrystal, 2000));

        // Past the inventory limit on purpose: every kind at its best, to try them all.
        catalog.DrillComponentAssetProvider.ForEachAsset(asset => player.inventory.Add(asset.CreateComponent(100)));
        return player;
    }

    /// <summary>
    /// Writes the profile (<see cref="ProfileFile.Save"/>); false, with the failure noted in the folder's
    /// health, when it could not be written or the file is protected.
    /// </summary>
    public bool Save(DataFolder dataFolder) => ProfileFile.Save(this, dataFolder);

    public void UpdateRecordIfBeaten(float newRecord)
    {
        if (Record < newRecord)
            Record = newRecord;
    }

    public void AddRecipe(DrillComponentAsset asset)
    {
        if (knownRecipeSet.Add(asset.Id))
            knownRecipes.Add(asset.Id);
    }

    public bool IsRecipeKnown(DrillComponentAsset asset) => knownRecipeSet.Contains(asset.Id);

    /// <summary>Equips the item at the index in the slot of its type.</summary>
    public void SetInventoryItemCurrent(int index)
    {
        switch (inventory[index].Asset.ComponentType)
        {
            case DrillComponentType.Piston:
                CurrentPistonIndex = index;
                break;
            case DrillComponentType.Engine:
                CurrentEngineIndex = index;
                break;
            case DrillComponentType.Auger:
                CurrentAugerIndex = index;
                break;
        }
    }

    public bool IsInventoryItemEquipped(int index) =>
        index == currentAugerIndex || index == currentEngineIndex || index == currentPistonIndex;

    public DrillComponent GetInventoryItem(int index) => inventory[index];

    public int AddInventoryItem(DrillComponent item)
    {
        if (inventory.Count >= MaxInventorySize)
            throw new ArgumentOutOfRangeException(null, InventoryFullMessage);
        inventory.Add(item);
        return inventory.Count - 1;
    }

    /// <summary>Removes an unequipped item; the equipped indices keep pointing at the same components.</summary>
    public void RemoveInventoryItem(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, inventory.Count);

        // Removing an equipped item would leave its slot pointing at whatever moves down into it.
        if (IsInventoryItemEquipped(index))
            throw new InvalidOperationException("An equipped item cannot be removed.");
        if (currentAugerIndex >= index)
            currentAugerIndex--;
        if (currentEngineIndex >= index)
            currentEngineIndex--;
        if (currentPistonIndex >= index)
            currentPistonIndex--;
        inventory.RemoveAt(index);
    }

    public int CountInventoryItemsOfType(DrillComponentType type)
    {
        var count = 0;
        foreach (var item in inventory)
        {
            if (item.Asset.ComponentType == type)
                count++;
        }

        return count;
    }

    internal PlayerData ToData()
    {
        var data = new PlayerData
        {
            record = Record,
            currentAugerIndex = currentAugerIndex,
            currentEngineIndex = currentEngineIndex,
            currentPistonIndex = currentPistonIndex,
            knownRecipes = knownRecipes.ToArray(),
            inventoryItemIds = new string[inventory.Count],
            inventoryItemEffectivnesses = new int[inventory.Count][],
        };
        Crystals.ToArrays(out data.crystalIds, out data.crystalCounts);
        NonCrystals.ToArrays(out data.nonCrystalIds, out data.nonCrystalCounts);
        for (var k = 0; k < inventory.Count; k++)
        {
            data.inventoryItemIds[k] = inventory[k].Asset.Id;
            data.inventoryItemEffectivnesses[k] = inventory[k].DuplicateEffectEffectivnesses();
        }

        return data;
    }

    /// <summary>
    /// Builds a profile from a stored record. Unknown or repeated ids and unpaired arrays are damage;
    /// values that would only fail later (an effect list of another length, an equipped index that no
    /// longer fits) are mended here with a warning, so a run never starts on a broken profile.
    /// </summary>
    /// <paramref name="warn"/> is told each mend (the caller logs it once per file and process).
    internal static Player FromData(PlayerData data, ItemCatalog catalog, Action<string> warn)
    {
        var player = new Player { Record = MendedRecord(data.record, warn) };
        player.Crystals.FromArrays(data.crystalIds, MendedCounts(data.crystalIds, data.crystalCounts, warn), catalog.CrystalProvider);
        player.NonCrystals.FromArrays(data.nonCrystalIds, MendedCounts(data.nonCrystalIds, data.nonCrystalCounts, warn), catalog.NonCrystalProvider);
        if (data.knownRecipes is not null)
        {
            foreach (var id in data.knownRecipes)
            {
                if (id is null)
                    throw new InvalidDataException("A known recipe id is missing.");
                if (player.knownRecipeSet.Add(id))
                    player.knownRecipes.Add(id);
            }
        }

        if (data.inventoryItemIds.Length != data.inventoryItemEffectivnesses.Length)
            throw new InvalidDataException(
                $"{data.inventoryItemIds.Length} inventory ids but {data.inventoryItemEffectivnesses.Length} effect lists.");
        var components = catalog.DrillComponentAssetProvider;
        for (var k = 0; k < data.inventoryItemIds.Length; k++)
        {
            var id = data.inventoryItemIds[k];
            var asset = components.FindAsset(id) ?? throw new InvalidDataException($"Unknown component id {MessageValue.Quote(id)}.");
            var values = data.inventoryItemEffectivnesses[k];
            if (values.Length != asset.EffectFactoriesCount)
            {
                warn($"Saved component {k} ({id}) has {values.Length} effects, its kind {asset.EffectFactoriesCount}; extra ones dropped, missing ones absent.");
                Array.Resize(ref values, asset.EffectFactoriesCount);
            }

            else
            {
                values = (int[])values.Clone();
            }

            MendEffectivenesses(values, k, id, warn);
            player.inventory.Add(asset.CreateComponent(values));
        }

        // Every item is kept; production and the like refuse new ones until some are destroyed.
        if (player.inventory.Count > MaxInventorySize)
            warn($"The saved inventory holds {player.inventory.Count} items, more than {MaxInventorySize}; all are kept, and no more are taken until it is below that.");

        player.currentAugerIndex = player.MendedIndex(data.currentAugerIndex, DrillComponentType.Auger, warn);
        player.currentEngineIndex = player.MendedIndex(data.currentEngineIndex, DrillComponentType.Engine, warn);
        player.currentPistonIndex = player.MendedIndex(data.currentPistonIndex, DrillComponentType.Piston, warn);
        return player;
    }

    /// <summary>
    /// The deepest record a run can set, 2^24 m (16,777 km). A run's depth is a float that adds up each frame's
    /// step, at most 0.9 m (a top speed of 9 m/s over the longest frame, 0.1 s); from 2^24 on, floats are 2 m
    /// apart and such a step rounds away, so the depth stops there. At that speed it would be 21 days without a death.
    /// </summary>
    public const float MaxRecord = 16_777_216f;

    /// <summary>A record is a depth a run can reach: a finite number from 0 to <see cref="MaxRecord"/>.</summary>
    public static float MendedRecord(float stored, Action<string>? warn)
    {
        if (float.IsFinite(stored) && stored >= 0f && stored <= MaxRecord)
            return stored;
        warn?.Invoke(float.IsFinite(stored) && stored > 0f
            ? $"Saved record {stored.ToString(CultureInfo.InvariantCulture)} is deeper than any run can reach ({MaxRecord.ToString(CultureInfo.InvariantCulture)}); it becomes 0."
            : $"Saved record {stored.ToString(CultureInfo.InvariantCulture)} is not a depth; it becomes 0.");
        return 0f;
    }

    // A negative count can only come from a damaged file; nothing is owed, so it becomes 0.
    private static int[] MendedCounts(string[] ids, int[] counts, Action<string> warn)
    {
        int[]? mended = null;
        for (var k = 0; k < counts.Length; k++)
        {
            if (counts[k] >= 0)
                continue;
            mended ??= (int[])counts.Clone();
            warn($"Saved count {counts[k]} of \"{(k < ids.Length ? ids[k] : "?")}\" is negative; it becomes 0.");
            mended[k] = 0;
        }

        return mended ?? counts;
    }

    // The draw gives values in this range only; anything else would show odd tiers and percentages.
    private static void MendEffectivenesses(int[] values, int item, string id, Action<string> warn)
    {
        for (var i = 0; i < values.Length; i++)
        {
            var clamped = Math.Clamp(values[i], DrillComponentAsset.MinEffectiveness, DrillComponentAsset.MaxEffectiveness);
            if (clamped == values[i])
                continue;
            warn($"Saved component {item} ({id}) has effectiveness {values[i]}, outside {DrillComponentAsset.MinEffectiveness}..{DrillComponentAsset.MaxEffectiveness}; it becomes {clamped}.");
            values[i] = clamped;
        }
    }

    private int CheckedIndex(int value, DrillComponentType type, string failMessage)
    {
        if (value < 0 || value >= inventory.Count || inventory[value]?.Asset.ComponentType != type)
            throw new ArgumentException(failMessage);
        return value;
    }

    // An equipped index that does not point at an item of its slot's type would fail at the next run.
    private int MendedIndex(int stored, DrillComponentType type, Action<string> warn)
    {
        if (stored >= 0 && stored < inventory.Count && inventory[stored].Asset.ComponentType == type)
            return stored;
        for (var i = 0; i < inventory.Count; i++)
        {
            if (inventory[i].Asset.ComponentType == type)
            {
                warn($"Saved {type} index {stored} does not fit the inventory; item {i} is equipped instead.");
                return i;
            }
        }

        throw new InvalidDataException($"The saved inventory has no {type}.");
    }
}
