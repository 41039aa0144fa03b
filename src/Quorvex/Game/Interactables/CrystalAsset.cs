using Quorvex.Engine;
using Quorvex.Engine.Data;

namespace Quorvex.Game.Interactables;

/// <summary>A crystal: main loot and the ingredient of recipes.</summary>
[CreateAsset("Quorvex/CrystalAsset", "NewCrystalAsset", "crystals")]
public class CrystalAsset : CollectableAsset
{
    /// <summary>The crystal's worth in crystal dust.</summary>
    public int DustEquivalent { get; init; } = 1;

    public override void Collect(GameLoot loot, int amount) => loot.crystals.Add(this, amount);

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (DustEquivalent < 1)
            log.Error($"Crystal ({Name}) has a dust equivalent below 1.");
    }
}
