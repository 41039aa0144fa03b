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

    /// <summary>A profile with nothing in it, for the save file's reader to fill.</summary>
    internal static Player Empty() => new();

    internal void RestoreRecord(float record) => Record = record;

    internal void RestoreKnownRecipe(string id)
    {
        if (knownRecipeSet.Add(id))
            knownRecipes.Add(id);
    }

    /// <summary>Adds a stored item; the stored inventory may hold more than <see cref="MaxInventorySize"/>.</summary>
    internal void RestoreInventoryItem(DrillComponent item) => inventory.Add(item);

    /// <summary>Equips the stored indices as they are; the reader has mended them to fit the inventory.</summary>
    internal void RestoreEquipped(int auger, int engine, int piston)
    {
        currentAugerIndex = auger;
        currentEngineIndex = engine;
        currentPistonIndex = piston;
    }

    private int CheckedIndex(int value, DrillComponentType type, string failMessage)
    {
        if (value < 0 || value >= inventory.Count || inventory[value]?.Asset.ComponentType != type)
            throw new ArgumentException(failMessage);
        return value;
    }
}
