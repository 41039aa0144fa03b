using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>What the current run has collected; added to the profile when the run is left.</summary>
public sealed class GameLoot
{
    public readonly CollectableSet<CrystalAsset> crystals = new();
    public readonly CollectableSet<NonCrystalAsset> nonCrystals = new();

    /// <summary>Number of kinds held, crystals first.</summary>
    public int KindsCount => crystals.Count + nonCrystals.Count;

    /// <summary>Crystals first, then the rest, each with the thing's own sprite; kinds beyond the panel's slots are not shown.</summary>
    public void FillLootPanel(LootPanel lootPanel)
    {
        lootPanel.ResetElements();
        var max = lootPanel.MaxElementsCount;
        var index = 0;
        foreach (var (crystal, count) in crystals)
        {
            if (index >= max)
                return;
            lootPanel.SetElement(index++, crystal.Sprite, count);
        }

        foreach (var (nonCrystal, count) in nonCrystals)
        {
            if (index >= max)
                return;
            lootPanel.SetElement(index++, nonCrystal.Sprite, count);
        }
    }

    public void AddToPlayer(Player player)
    {
        foreach (var (crystal, count) in crystals)
            player.Crystals.Add(crystal, count);
        foreach (var (nonCrystal, count) in nonCrystals)
            player.NonCrystals.Add(nonCrystal, count);
    }
}
