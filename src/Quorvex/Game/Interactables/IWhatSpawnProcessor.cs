namespace Quorvex.Game.Interactables;

/// <summary>Decides which asset comes next for one controller.</summary>
public interface IWhatSpawnProcessor
{
    /// <summary>A draw by weight.</summary>
    InteractableAsset Draw();

    /// <summary>Every listed asset equally likely, weights ignored.</summary>
    InteractableAsset EqualizedDraw();
}
