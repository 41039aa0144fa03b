using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Game;

/// <summary>What the current run has collected; added to the profile when the run is left.</summary>
public sealed class GameLoot
{
    public readonly CollectableSet<CrystalAsset> crystals = new();
    public readonly CollectableSet<NonCrystalAsset> nonCrystals = new();

    /// <summary>Number of kinds held, crystals first.</summary>
    public int KindsCount => crystals.Count + nonCrystals.Count;

    public void AddToPlayer(Player player)
    {
        foreach (var (crystal, count) in crystals)
            player.Crystals.Add(crystal, count);
        foreach (var (nonCrystal, count) in nonCrystals)
            player.NonCrystals.Add(nonCrystal, count);
    }
}
