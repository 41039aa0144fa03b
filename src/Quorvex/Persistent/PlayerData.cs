namespace Quorvex.Persistent;

/// <summary>
/// The stored profile. Field names and order are the member names and order in the save file, so
/// they must not change. Assets appear only as their ids.
/// </summary>
public sealed class PlayerData
{
#pragma warning disable CA1051, IDE1006 // The file's member names are these field names.
    public float record;
    public string[] crystalIds = [];
    public int[] crystalCounts = [];
    public string[] nonCrystalIds = [];
    public int[] nonCrystalCounts = [];

    /// <summary>Absent in files of profiles that never produced anything.</summary>
    public string[]? knownRecipes;
    public int currentAugerIndex;
    public int currentEngineIndex;
    public int currentPistonIndex;
    public string[] inventoryItemIds = [];
    public int[][] inventoryItemEffectivnesses = [];
#pragma warning restore CA1051, IDE1006
}
