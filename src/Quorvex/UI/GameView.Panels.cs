namespace Quorvex.UI;

/// <summary>The modal panels of the run: pause, end of run and tip.</summary>
public sealed partial class GameView
{
    public PausePanel PausePanel { get; private set; } = null!;

    public EndPanel EndPanel { get; private set; } = null!;

    public TipPanel TipPanel { get; private set; } = null!;
}
