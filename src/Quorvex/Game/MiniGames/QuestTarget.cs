using Quorvex.Engine;
using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Game.MiniGames;

/// <summary>The quests' choice of a crystal kind: one not on screen at the moment, if there is any.</summary>
public static class QuestTarget
{
    /// <summary>
    /// Draws uniformly among the catalogue's crystals that no pickable on screen shows, or among all of them
    /// when every kind is on screen. The scratch set is reused so that a quest's start allocates nothing.
    /// </summary>
    public static CrystalAsset Draw(CrystalProvider crystals, InteractablesController pickables, HashSet<InteractableAsset> scratch, RandomSource random)
    {
        scratch.Clear();
        var count = crystals.AssetsCount;
        for (var i = 0; i < count; i++)
            scratch.Add(crystals[i]);
        pickables.RemoveAssetsOfActiveInstancesFromSet(scratch);
        if (scratch.Count == 0)
            return crystals[random.Range(0, count)];

        // Counted in catalogue order rather than the set's, so a seed always picks the same crystal.
        var pick = random.Range(0, scratch.Count);
        for (var i = 0; i < count; i++)
        {
            var crystal = crystals[i];
            if (!scratch.Contains(crystal))
                continue;
            if (pick == 0)
            {
                scratch.Clear();
                return crystal;
            }

            pick--;
        }

        throw new InvalidOperationException("The quest target set holds assets outside the crystal catalogue.");
    }
}
