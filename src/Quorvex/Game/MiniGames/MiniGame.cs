using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Game.Interactables;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// A short episode inside a run. The asset holds its own running state, so one asset runs at most once
/// at a time.
/// </summary>
public abstract class MiniGame : DataAsset
{
    public const string MenuPathPrefix = "Quorvex/MiniGames/";
    public const string Folder = "minigames";

    private GameState? gameState;
    private Texture? heldGround;

    /// <summary>The run this mini-game is active in; null while inactive.</summary>
    public GameState? GameState => gameState;

    public bool IsActive => gameState is not null;

    public abstract bool IsFinished { get; }

    /// <summary>Whether an end that was not a cancellation is a win (a quest done, not failed or run out).</summary>
    public virtual bool Completed => true;

    public abstract MiniGameGroup Group { get; }

    public virtual bool OverrideByMiniGameWithTheSameGroup => false;

    /// <summary>The run, for the kinds' own operations, which only run while active.</summary>
    protected GameState Run => gameState ?? throw new InvalidOperationException($"Mini-game {Name} is not active.");

    public abstract void Update();

    /// <summary>The game mode this mini-game applies as it begins: a thing that starts it loads its ground ahead.</summary>
    public virtual GameMode? GameModeOnBegin => null;

    /// <summary>The game mode this mini-game may apply later while it runs, whose ground it holds until its end.</summary>
    protected virtual GameMode? GameModeLater(GameState state) => null;

    public abstract void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame);

    public void Begin(GameState state)
    {
        gameState = state;
        if (GameModeLater(state)?.Background is { } ground)
        {
            heldGround = ground.Texture;
            state.controller.Engine.Resources.Hold(heldGround);
        }

        OnBegin();
    }

    public void End(bool isCanceled)
    {
        // The asset outlives the run: whatever its end does, it must not stay bound to a finished run.
        try
        {
            OnEnd(isCanceled);
        }
        finally
        {
            LetGoGround();
            gameState = null;
        }
    }

    private void LetGoGround()
    {
        if (heldGround is not null && gameState is not null)
            gameState.controller.Engine.Resources.LetGo(heldGround);
        heldGround = null;
    }

    /// <summary>
    /// Unbinds a mini-game replaced by a newcomer of its group: it gets no end, but is no longer active,
    /// so that the asset does not stay bound to the run.
    /// </summary>
    internal void Supersede()
    {
        LetGoGround();
        gameState = null;
    }

    protected abstract void OnBegin();

    protected abstract void OnEnd(bool isCanceled);
}
