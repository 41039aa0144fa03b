using System.Globalization;
using Quorvex.Engine;
using Quorvex.Items;

namespace Quorvex.Persistent;

/// <summary>
/// A profile and its stored record, both ways. Reading holds the mending rules: unknown or repeated ids and
/// unpaired arrays are damage; values no play can make (a record deeper than any run, negative counts,
/// effectiveness out of range, an equipped index that does not fit) are mended with a warning, so a run
/// never starts on a broken profile.
/// </summary>
public static class ProfileRecord
{
    /// <summary>The stored record of a profile.</summary>
    public static PlayerData ToData(Player player)
    {
        var count = player.CurrentInventorySize;
        var data = new PlayerData
        {
            record = player.Record,
            currentAugerIndex = player.CurrentAugerIndex,
            currentEngineIndex = player.CurrentEngineIndex,
            currentPistonIndex = player.CurrentPistonIndex,
            knownRecipes = [.. player.KnownRecipes],
            inventoryItemIds = new string[count],
            inventoryItemEffectivnesses = new int[count][],
        };
        player.Crystals.ToArrays(out data.crystalIds, out data.crystalCounts);
        player.NonCrystals.ToArrays(out data.nonCrystalIds, out data.nonCrystalCounts);
        for (var k = 0; k < count; k++)
        {
            var item = player.GetInventoryItem(k);
            data.inventoryItemIds[k] = item.Asset.Id;
            data.inventoryItemEffectivnesses[k] = item.DuplicateEffectEffectivnesses();
        }

        return data;
    }

    /// <summary>
    /// Builds a profile from a stored record. Unknown or repeated ids and unpaired arrays are damage;
    /// values that would only fail later (an effect list of another length, an equipped index that no
    /// longer fits) are mended here with a warning, so a run never starts on a broken profile.
    /// </summary>
    /// <paramref name="warn"/> is told each mend (the caller logs it once per file and process).
    public static Player FromData(PlayerData data, ItemCatalog catalog, Action<string> warn)
    {
        var player = Player.Empty();
        player.RestoreRecord(MendedRecord(data.record, warn));
        player.Crystals.FromArrays(data.crystalIds, MendedCounts(data.crystalIds, data.crystalCounts, warn), catalog.CrystalProvider);
        player.NonCrystals.FromArrays(data.nonCrystalIds, MendedCounts(data.nonCrystalIds, data.nonCrystalCounts, warn), catalog.NonCrystalProvider);
        if (data.knownRecipes is not null)
        {
            foreach (var id in data.knownRecipes)
            {
                if (id is null)
                    throw new InvalidDataException("A known recipe id is missing.");
                player.RestoreKnownRecipe(id);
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
            player.RestoreInventoryItem(asset.CreateComponent(values));
        }

        // Every item is kept; production and the like refuse new ones until some are destroyed.
        if (player.CurrentInventorySize > Player.MaxInventorySize)
            warn($"The saved inventory holds {player.CurrentInventorySize} items, more than {Player.MaxInventorySize}; all are kept, and no more are taken until it is below that.");

        player.RestoreEquipped(
            MendedIndex(player, data.currentAugerIndex, DrillComponentType.Auger, warn),
            MendedIndex(player, data.currentEngineIndex, DrillComponentType.Engine, warn),
            MendedIndex(player, data.currentPistonIndex, DrillComponentType.Piston, warn));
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

    // An equipped index that does not point at an item of its slot's type would fail at the next run.
    private static int MendedIndex(Player player, int stored, DrillComponentType type, Action<string> warn)
    {
        if (stored >= 0 && stored < player.CurrentInventorySize && player.GetInventoryItem(stored).Asset.ComponentType == type)
            return stored;
        for (var i = 0; i < player.CurrentInventorySize; i++)
        {
            if (player.GetInventoryItem(i).Asset.ComponentType == type)
            {
                warn($"Saved {type} index {stored} does not fit the inventory; item {i} is equipped instead.");
                return i;
            }
        }

        throw new InvalidDataException($"The saved inventory has no {type}.");
    }
}
