using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;

namespace Quorvex.Game.Interactables;

/// <summary>A collectable that is not a crystal: crystal dust or revive alloy.</summary>
[CreateAsset("Quorvex/NonCrystalAsset", "NewNonCrystalAsset", "noncrystals")]
public class NonCrystalAsset : CollectableAsset
{
    public Sprite? Icon { get; init; }

    public override void Collect(GameLoot loot, int amount) => loot.nonCrystals.Add(this, amount);
}
