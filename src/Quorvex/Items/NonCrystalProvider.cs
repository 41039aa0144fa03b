using Quorvex.Game.Interactables;

namespace Quorvex.Items;

/// <summary>Exactly two entries, built from the two roles: crystal dust at 0, revive alloy at 1.</summary>
public sealed class NonCrystalProvider : IdAssetProvider<NonCrystalAsset>
{
    public NonCrystalProvider(NonCrystalAsset crystalDust, NonCrystalAsset reviveAlloy)
        : base([crystalDust, reviveAlloy])
    {
        CrystalDust = crystalDust;
        ReviveAlloy = reviveAlloy;
    }

    public NonCrystalAsset CrystalDust { get; }

    public NonCrystalAsset ReviveAlloy { get; }
}
