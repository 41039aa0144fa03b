using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Game.MiniGames;

namespace Quorvex.Game.Interactables;

/// <summary>Starts a mini-game on contact; the mini-game logs and plays its own messages.</summary>
[CreateAsset("Quorvex/InteractableAssets/MiniGameStarter", "MiniGameStarterInteractableAsset", "interactables")]
public sealed class MiniGameStarterInteractableAsset : InteractableAsset
{
    public MiniGame? Target { get; init; }

    public override GameMode? ComingGameMode => Target?.GameModeOnBegin;

    public override void OnInteraction(GameState gameState)
    {
        // A starter without a target is reported by the data check; in play it is only a thing touched.
        if (Target is not null)
            gameState.miniGames.ActivateMiniGame(Target);
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (Target is null)
            log.Error($"{Name}: target is not set, so touching it starts nothing.");
    }
}
