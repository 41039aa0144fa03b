using Quorvex.Engine.Data;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// A short episode inside a run. The asset holds its own running state, so one asset runs at most once
/// at a time.
/// </summary>
public abstract class MiniGame : DataAsset
{
    private GameState? gameState;

    public GameState? GameState => gameState;

    public abstract bool IsFinished { get; }

    public abstract MiniGameGroup Group { get; }

    public virtual bool OverrideByMiniGameWithTheSameGroup => false;

    public abstract void Update();

    public abstract void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame);

    public void Begin(GameState state)
    {
        gameState = state;
        OnBegin();
    }

    public void End(bool isCanceled)
    {
        OnEnd(isCanceled);
        gameState = null;
    }

    protected abstract void OnBegin();

    protected abstract void OnEnd(bool isCanceled);
}
