using Quorvex.Engine;

namespace Quorvex.Game.Interactables;

/// <summary>A crystal: main loot and the ingredient of recipes.</summary>
public class CrystalAsset : CollectableAsset
{
    /// <summary>The crystal's worth in crystal dust.</summary>
    public int DustEquivalent { get; init; } = 1;

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (DustEquivalent < 1)
            log.Error($"Crystal ({Name}) has a dust equivalent below 1.");
    }
}
