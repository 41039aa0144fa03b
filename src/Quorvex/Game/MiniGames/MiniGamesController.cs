namespace Quorvex.Game.MiniGames;

/// <summary>The run's running mini-games, at most one per group, in the order they were begun.</summary>
public sealed class MiniGamesController
{
    public const int InitialArraySize = 2;

    private readonly GameState gameState;
    private MiniGame?[] miniGames = new MiniGame?[InitialArraySize];
    private int miniGamesCount;

    public MiniGamesController(GameState gameState)
    {
        this.gameState = gameState;
    }

    public int Count => miniGamesCount;

    public int Capacity => miniGames.Length;

    public MiniGame this[int index] => index < miniGamesCount ? miniGames[index]! : throw new IndexOutOfRangeException();

    public void ActivateMiniGame(MiniGame miniGame)
    {
        for (var i = 0; i < miniGamesCount; i++)
        {
            var running = miniGames[i]!;
            if (running.Group != miniGame.Group)
                continue;
            running.OnAttemptToOverrideMiniGameWithTheSameGroup(miniGame);
            if (miniGame.OverrideByMiniGameWithTheSameGroup)
            {
                miniGames[i] = miniGame;
                miniGame.Begin(gameState);
            }

            return;
        }

        EnsureArraySize(miniGamesCount + 1);
        miniGames[miniGamesCount++] = miniGame;
        miniGame.Begin(gameState);
    }

    public void Update()
    {
        var index = 0;
        while (index < miniGamesCount)
        {
            var m = miniGames[index]!;
            if (m.IsFinished)
            {
                EndMiniGameAtIndex(index);
            }
            else
            {
                m.Update();
                index++;
            }
        }
    }

    public void CancelAllMiniGames()
    {
        for (var i = 0; i < miniGamesCount; i++)
        {
            var m = miniGames[i]!;
            miniGames[i] = null;
            m.End(true);
        }

        miniGamesCount = 0;
    }

    private void EndMiniGameAtIndex(int index)
    {
        if (index < 0 || index >= miniGamesCount)
            throw new IndexOutOfRangeException();
        var m = miniGames[index]!;
        for (var i = index; i < miniGamesCount - 1; i++)
            miniGames[i] = miniGames[i + 1];
        miniGames[--miniGamesCount] = null;
        m.End(false);
    }

    private void EnsureArraySize(int size)
    {
        if (miniGames.Length >= size)
            return;
        var length = miniGames.Length;
        while (length < size)
            length *= 2;
        Array.Resize(ref miniGames, length);
    }
}
