using Quorvex.Engine.Rendering;

namespace Quorvex.Game.Interactables;

/// <summary>A collectable that is not a crystal: crystal dust or revive alloy.</summary>
public class NonCrystalAsset : CollectableAsset
{
    public Sprite? Icon { get; init; }
}
