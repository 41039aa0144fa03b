namespace Quorvex.UI;

/// <summary>Told when the player taps the blockade.</summary>
public interface IBlockadeListener
{
    void OnBlockadeClick();
}
