using Quorvex.Engine.Data;
using Quorvex.Game.MiniGames;

namespace Quorvex.Game.Interactables;

/// <summary>Starts a mini-game on contact; the mini-game logs and plays its own messages.</summary>
[CreateAsset("Quorvex/InteractableAssets/MiniGameStarter", "MiniGameStarterInteractableAsset", "interactables")]
public sealed class MiniGameStarterInteractableAsset : InteractableAsset
{
    public MiniGame? Target { get; init; }

    public override void OnInteraction(GameState gameState)
    {
        if (Target is not null)
            gameState.miniGames.ActivateMiniGame(Target);
    }
}
