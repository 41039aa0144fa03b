using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Game.Interactables;

namespace Quorvex.Items;

/// <summary>
/// The designer lists behind the four catalogues: crystals, the two non-crystals, the drill components
/// with the three a new profile starts with, and the encyclopaedia entries.
/// </summary>
[CreateAsset("Quorvex/ItemCatalog", "ItemCatalog", "catalogs")]
public sealed class ItemCatalog : DataAsset
{
    private CrystalProvider? crystalProvider;
    private NonCrystalProvider? nonCrystalProvider;
    private DrillComponentAssetProvider? drillComponentAssetProvider;
    private WikiInteractableAssetProvider? wikiInteractableAssetProvider;

    public IReadOnlyList<CrystalAsset> Crystals { get; init; } = Array.Empty<CrystalAsset>();

    public NonCrystalAsset CrystalDust { get; init; } = null!;

    public NonCrystalAsset ReviveAlloy { get; init; } = null!;

    public IReadOnlyList<DrillComponentAsset> Components { get; init; } = Array.Empty<DrillComponentAsset>();

    public DrillComponentAsset DefaultPiston { get; init; } = null!;

    public DrillComponentAsset DefaultEngine { get; init; } = null!;

    public DrillComponentAsset DefaultAuger { get; init; } = null!;

    /// <summary>Encyclopaedia entries in display order; a missing entry is a designer error.</summary>
    public IReadOnlyList<InteractableAsset?> WikiEntries { get; init; } = Array.Empty<InteractableAsset?>();

    // Built on first use from the designer lists, which never change after loading.
    public CrystalProvider CrystalProvider => crystalProvider ??= new CrystalProvider(Crystals);

    public NonCrystalProvider NonCrystalProvider => nonCrystalProvider ??= new NonCrystalProvider(CrystalDust, ReviveAlloy);

    public DrillComponentAssetProvider DrillComponentAssetProvider =>
        drillComponentAssetProvider ??= new DrillComponentAssetProvider(Components, DefaultPiston, DefaultEngine, DefaultAuger);

    public WikiInteractableAssetProvider WikiInteractableAssetProvider =>
        wikiInteractableAssetProvider ??= new WikiInteractableAssetProvider(WikiEntries);

    public override void OnValidate(EngineLog log)
    {
        if (CrystalDust is null)
            log.Error($"Catalogue ({Name}) has no crystal dust.");
        if (ReviveAlloy is null)
            log.Error($"Catalogue ({Name}) has no revive alloy.");
        ValidateDefault(log, DefaultPiston, DrillComponentType.Piston, nameof(DefaultPiston));
        ValidateDefault(log, DefaultEngine, DrillComponentType.Engine, nameof(DefaultEngine));
        ValidateDefault(log, DefaultAuger, DrillComponentType.Auger, nameof(DefaultAuger));
        ValidateUniqueIds(log, Crystals, "crystal");
        ValidateUniqueIds(log, Components, "component");
        WikiInteractableAssetProvider.Validate(log);
    }

    // A new profile equips the defaults and a saved inventory is read back by id, so each default
    // must have its slot's type and be an entry of the component list.
    private void ValidateDefault(EngineLog log, DrillComponentAsset? asset, DrillComponentType type, string field)
    {
        if (asset is null)
        {
            log.Error($"Catalogue ({Name}): {field} is not set.");
            return;
        }

        if (asset.ComponentType != type)
            log.Error($"Catalogue ({Name}): {field} ({asset.Name}) is not of type {type}.");
        if (!Components.Contains(asset))
            log.Error($"Catalogue ({Name}): {field} ({asset.Name}) is not in the component list.");
    }

    // Lookups take the first match, so a repeated id would hide the later entry from the save file.
    private void ValidateUniqueIds(EngineLog log, IEnumerable<IIdAsset> entries, string kind)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!seen.Add(entry.Id))
                log.Error($"Catalogue ({Name}): the {kind} id {MessageValue.Quote(entry.Id)} is used more than once.");
        }
    }
}
