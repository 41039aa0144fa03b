using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The run's screen over the scenery; forwards the pause button to its listener.</summary>
public sealed class GameView : View
{
    public IGameViewListener? listener;

    public Button? PauseButton { get; private set; }

    public bool PauseButtonInteractable
    {
        set
        {
            if (PauseButton is not null)
                PauseButton.Interactable = value;
        }
    }

    protected override void Awake()
    {
        PauseButton?.AddListener(OnPauseClick);
    }

    public void OnPauseClick() => listener?.OnPauseClick();
}
