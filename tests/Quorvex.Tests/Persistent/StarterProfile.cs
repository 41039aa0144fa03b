using Quorvex.Persistent;

namespace Quorvex.Tests.Persistent;

/// <summary>A small valid profile: the three basic components equipped, some amber and revive alloy.</summary>
public static class StarterProfile
{
    public static PlayerData Data(float record, int amber) => new()
    {
        record = record,
        crystalIds = ["amber"],
        crystalCounts = [amber],
        nonCrystalIds = ["alloy"],
        nonCrystalCounts = [32],
        knownRecipes = [],
        currentAugerIndex = 0,
        currentEngineIndex = 1,
        currentPistonIndex = 2,
        inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston"],
        inventoryItemEffectivnesses = [[0], [0], [0]],
    };
}
