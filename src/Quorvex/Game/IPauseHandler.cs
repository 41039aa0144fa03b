namespace Quorvex.Game;

/// <summary>Owns a panel while the run is paused: shown on Pause, hidden on Unpause.</summary>
public interface IPauseHandler
{
    void Pause();

    void Unpause();
}
