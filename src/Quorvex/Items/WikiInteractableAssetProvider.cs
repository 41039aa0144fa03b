using Quorvex.Engine;
using Quorvex.Game.Interactables;

namespace Quorvex.Items;

/// <summary>The encyclopaedia's entries in display order.</summary>
public sealed class WikiInteractableAssetProvider
{
    private readonly InteractableAsset?[] interactableAssets;

    public WikiInteractableAssetProvider(IEnumerable<InteractableAsset?> entries)
    {
        interactableAssets = entries.ToArray();
    }

    public int AssetsCount => interactableAssets.Length;

    public InteractableAsset? this[int index] => interactableAssets[index];

    /// <summary>Selecting an entry shows its tip, so every entry must exist and have one.</summary>
    public void Validate(EngineLog log)
    {
        for (var i = 0; i < interactableAssets.Length; i++)
        {
            var asset = interactableAssets[i];
            if (asset is null)
                log.Error($"Item {i} was not set.");
            else if (!asset.HasTip)
                log.Error($"Item {i} has no tip!");
        }
    }
}
