using System.Runtime.ExceptionServices;
using Quorvex.Engine;

namespace Quorvex.Game.MiniGames;

/// <summary>The run's running mini-games, at most one per group, in the order they were begun.</summary>
public sealed class MiniGamesController
{
    public const int InitialArraySize = 2;

    private readonly GameState gameState;
    private readonly MiniGameReport? report;
    private readonly EngineLog? log;

    // What a run counts of its mini-games for the statistics; none for a container outside a running game.
    private readonly Goals.RunTally? tally;
    private MiniGame?[] miniGames = new MiniGame?[InitialArraySize];
    private int miniGamesCount;
    private bool canceled;

    public MiniGamesController(GameState gameState)
        : this(gameState, MiniGameReport.For(gameState.controller), gameState.controller.Engine.Log)
    {
    }

    /// <summary>For a container outside a running game: counts begins into the given report, if any.</summary>
    public MiniGamesController(GameState gameState, MiniGameReport? report, EngineLog? log)
    {
        this.gameState = gameState;
        tally = gameState.Tally;
        this.report = report;
        this.log = log;
    }

    public int Count => miniGamesCount;

    public int Capacity => miniGames.Length;

    /// <summary>True once the run's end has cancelled everything; later activations are refused.</summary>
    public bool IsCanceled => canceled;

    public MiniGame this[int index] => index >= 0 && index < miniGamesCount ? miniGames[index]! : throw new IndexOutOfRangeException();

    public void ActivateMiniGame(MiniGame miniGame)
    {
        ArgumentNullException.ThrowIfNull(miniGame);
        if (canceled)
        {
            // Begun now, it would never be updated or ended, and the asset (a shown armour, say) would
            // carry this finished run into the next one.
            log?.Warning($"Mini-game {miniGame.Name} activated after the run's mini-games were cancelled; ignored.");
            return;
        }

        for (var i = 0; i < miniGamesCount; i++)
        {
            var running = miniGames[i]!;
            if (running.Group != miniGame.Group)
                continue;
            running.OnAttemptToOverrideMiniGameWithTheSameGroup(miniGame);
            if (miniGame.OverrideByMiniGameWithTheSameGroup)
            {
                // The replaced one gets no end: its successor takes over what it set up.
                if (!ReferenceEquals(running, miniGame))
                    running.Supersede();
                miniGames[i] = miniGame;
                report?.OnBegin(miniGame);
                miniGame.Begin(gameState);
            }

            return;
        }

        BeginMiniGame(miniGame);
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
        canceled = true;
        ExceptionDispatchInfo? first = null;
        for (var i = 0; i < miniGamesCount; i++)
        {
            var m = miniGames[i]!;
            try
            {
                m.End(true);
            }
            catch (Exception e)
            {
                // Every asset must leave the run inactive; the first fault is raised once all are ended.
                first ??= ExceptionDispatchInfo.Capture(e);
            }

            miniGames[i] = null;
        }

        miniGamesCount = 0;
        first?.Throw();
    }

    private void BeginMiniGame(MiniGame miniGame)
    {
        EnsureArraySize(miniGamesCount + 1);
        miniGames[miniGamesCount++] = miniGame;
        report?.OnBegin(miniGame);
        miniGame.Begin(gameState);
    }

    private void EndMiniGameAtIndex(int index)
    {
        if (index < 0 || index >= miniGamesCount)
            throw new IndexOutOfRangeException();
        var m = miniGames[index]!;
        for (var i = index; i < miniGamesCount - 1; i++)
            miniGames[i] = miniGames[i + 1];
        miniGames[--miniGamesCount] = null;
        report?.OnEnd(m, m.Completed);
        tally?.MiniGameEnded(m.GetType().Name, m.Completed);
        m.End(false);
    }

    private void EnsureArraySize(int size)
    {
        if (miniGames.Length >= size)
            return;
        var length = Math.Max(miniGames.Length, 1);
        while (length < size)
            length *= 2;
        Array.Resize(ref miniGames, length);
    }
}
