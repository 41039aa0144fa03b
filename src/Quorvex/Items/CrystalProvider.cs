/*
 * Binds the base class's id lookup to crystals, adding no behaviour.
 */
using Quorvex.Game.Interactables;

namespace Quorvex.Items;

public sealed class CrystalProvider : IdAssetProvider<CrystalAsset>
{
    public CrystalProvider(IEnumerable<CrystalAsset> crystals)
        : base(crystals)
    {
    }
}
