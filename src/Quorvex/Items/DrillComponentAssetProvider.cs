/*
 * Looks up drill components by id through its base class and by recipe here, and carries the three
 * default components.
 */
namespace Quorvex.Items;

public sealed class DrillComponentAssetProvider : IdAssetProvider<DrillComponentAsset>
{
    public DrillComponentAssetProvider(
        IEnumerable<DrillComponentAsset> components,
        DrillComponentAsset defaultPiston,
        DrillComponentAsset defaultEngine,
        DrillComponentAsset defaultAuger)
        : base(components)
    {
        // The defaults are stored as given, with no check that they are among the components.
        DefaultPiston = defaultPiston;
        DefaultEngine = defaultEngine;
        DefaultAuger = defaultAuger;
    }

    public DrillComponentAsset DefaultPiston { get; }

    public DrillComponentAsset DefaultEngine { get; }

    public DrillComponentAsset DefaultAuger { get; }

    /// <summary>The first component whose recipe holds the same three crystals, in any order.</summary>
    public DrillComponentAsset? FindByRecipe(DrillComponentRecipe recipe)
    {
        // Ends at the first match, so of two components sharing a recipe the later is never
        // returned.
        foreach (var asset in assets)
        {
            if (asset.Recipe.Equals(recipe))
                return asset;
        }

        return null;
    }
}
